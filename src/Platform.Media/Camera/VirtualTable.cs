using System.Numerics;
using OpenCvSharp;
using Platform.Input;
using Platform.Tracking;

namespace Platform.Media.Camera;

/// <summary>
/// The user's play on the virtual table: cards are taken from a tray (one picture per loaded target), dragged
/// and turned with the pointer, snapped edge to edge into rows, dropped back on the tray to remove them; keys
/// move and tilt the camera. Pointer positions are camera-picture pixels.
/// </summary>
public sealed class VirtualTable
{
    public const float SnapDistance = 0.015f;
    public const float SnapAngle = 20f;
    private const float MoveSpeed = 0.15f;
    private const float TurnSpeed = 45f;
    private const float WheelDegrees = 15f;

    private readonly TableRenderer _renderer;
    private TableCard? _dragged;
    private Vector2 _grabOffset;
    private bool _turning;
    private float _turnStartX;
    private float _turnStartYaw;

    public VirtualTable(TableRenderer renderer, IReadOnlyList<TrayPicture> tray)
    {
        _renderer = renderer;
        Tray = tray;
    }

    /// <summary>A picture the user can lay on the table.</summary>
    public sealed record TrayPicture(string Name, Mat Picture, float Width, float Height);

    public IReadOnlyList<TrayPicture> Tray { get; private set; }

    public TableCameraRig Rig { get; } = new();

    /// <summary>Cards on the table, bottom first.</summary>
    public List<TableCard> Cards { get; } = [];

    /// <summary>Grows with every change the picture should show.</summary>
    public int Version { get; private set; }

    /// <summary>First tray picture shown (the tray scrolls with the wheel).</summary>
    public int TrayScroll { get; private set; }

    public TrayLayout Layout => new(_renderer.Camera.Width, _renderer.Camera.Height, Tray.Count, TrayScroll);

    public static IReadOnlyList<string> Help { get; } =
    [
        "drag a picture from the tray onto the table; drag cards to move them",
        "right-drag or wheel over a card: turn it; drop it near another card's side: the two snap into a row",
        "drop a card on the tray: take it away; wheel over the tray: scroll",
        "W/S: tilt, arrows: move, Q/E: lower/raise, A/D: turn the camera, R: reset the camera",
    ];

    /// <summary>
    /// Replaces the tray (the scene loaded other targets): cards whose picture is no longer in the tray leave the
    /// table, the others stay where they lie.
    /// </summary>
    public void SetTray(IReadOnlyList<TrayPicture> tray)
    {
        Tray = tray;
        Cards.RemoveAll(card => !tray.Any(p => p.Name == card.Name && ReferenceEquals(p.Picture, card.Picture)));
        if (_dragged is not null && !Cards.Contains(_dragged))
            _dragged = null;
        TrayScroll = Math.Clamp(TrayScroll, 0, Math.Max(0, Tray.Count - Layout.VisibleSlots));
        Changed();
    }

    /// <summary>Lays the named tray pictures, in the order given, in a touching row across the middle of the table.</summary>
    public void LayRow(IReadOnlyList<string> names)
    {
        var pictures = names.Select(n => Tray.FirstOrDefault(p => p.Name == n)).OfType<TrayPicture>().ToList();
        var width = pictures.Sum(p => p.Width);
        var x = -width / 2;
        foreach (var picture in pictures)
        {
            Lay(IndexOf(picture), new Vector2(x + picture.Width / 2, 0));
            x += picture.Width;
        }
    }

    private int IndexOf(TrayPicture picture)
    {
        for (var i = 0; i < Tray.Count; i++)
        {
            if (ReferenceEquals(Tray[i], picture))
                return i;
        }
        return -1;
    }

    /// <summary>Lays tray picture <paramref name="trayIndex"/> on the table at <paramref name="position"/> (metres).</summary>
    public TableCard Lay(int trayIndex, Vector2 position, float yaw = 0)
    {
        var picture = Tray[trayIndex];
        var card = new TableCard(picture.Name, picture.Picture, picture.Width, picture.Height) { Position = position, Yaw = yaw };
        Cards.Add(card);
        Changed();
        return card;
    }

    /// <summary>Lays the first <paramref name="count"/> tray pictures in a touching row across the middle of the table.</summary>
    public void LayRow(int count) => LayRow(Tray.Take(count).Select(p => p.Name).ToList());

    public void PointerDown(Vector2 position, PointerButton button)
    {
        if (Layout.SlotAt(position) is { } slot && button == PointerButton.Primary)
        {
            var picture = Tray[slot];
            if (_renderer.TablePoint(Rig, position) is not { } start)
                return;
            _dragged = new TableCard(picture.Name, picture.Picture, picture.Width, picture.Height) { Position = start, Yaw = Rig.Turn };
            Cards.Add(_dragged);
            _grabOffset = Vector2.Zero;
            Changed();
            return;
        }
        if (_renderer.TablePoint(Rig, position) is not { } point || Cards.LastOrDefault(c => c.Contains(point)) is not { } card)
            return;
        Cards.Remove(card);
        Cards.Add(card);
        _dragged = card;
        _grabOffset = card.Position - point;
        _turning = button == PointerButton.Secondary;
        _turnStartX = position.X;
        _turnStartYaw = card.Yaw;
        Changed();
    }

    public void PointerMove(Vector2 position)
    {
        if (_dragged is null)
            return;
        if (_turning)
            _dragged.Yaw = _turnStartYaw + (position.X - _turnStartX) * 0.5f;
        else if (_renderer.TablePoint(Rig, position) is { } point)
            _dragged.Position = point + _grabOffset;
        Changed();
    }

    public void PointerUp(Vector2 position)
    {
        if (_dragged is null)
            return;
        if (Layout.Contains(position))
            Cards.Remove(_dragged);
        else
            Snap(_dragged);
        _dragged = null;
        _turning = false;
        Changed();
    }

    public void Wheel(Vector2 position, float notches)
    {
        if (Layout.Contains(position))
        {
            TrayScroll = Math.Clamp(TrayScroll - Math.Sign(notches), 0, Math.Max(0, Tray.Count - Layout.VisibleSlots));
            Changed();
        }
        else if (_renderer.TablePoint(Rig, position) is { } point && Cards.LastOrDefault(c => c.Contains(point)) is { } card)
        {
            card.Yaw += notches * WheelDegrees;
            Changed();
        }
    }

    public void HoldKey(Key key, double seconds)
    {
        var step = (float)seconds;
        var turn = Rig.Turn * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(turn), 0, -MathF.Sin(turn));
        var ahead = new Vector3(MathF.Sin(turn), 0, MathF.Cos(turn));
        switch (key)
        {
            case Key.W: Rig.Tilt -= TurnSpeed * step; break;
            case Key.S: Rig.Tilt += TurnSpeed * step; break;
            case Key.A: Rig.Turn -= TurnSpeed * step; break;
            case Key.D: Rig.Turn += TurnSpeed * step; break;
            case Key.Left: Rig.Position -= right * MoveSpeed * step; break;
            case Key.Right: Rig.Position += right * MoveSpeed * step; break;
            case Key.Up: Rig.Position += ahead * MoveSpeed * step; break;
            case Key.Down: Rig.Position -= ahead * MoveSpeed * step; break;
            case Key.Q: Rig.Position -= Vector3.UnitY * MoveSpeed * step; break;
            case Key.E: Rig.Position += Vector3.UnitY * MoveSpeed * step; break;
            default: return;
        }
        Rig.Clamp();
        Changed();
    }

    public void PressKey(Key key)
    {
        if (key != Key.R)
            return;
        Rig.Position = new Vector3(0, 0.40f, 0);
        Rig.Tilt = 90;
        Rig.Turn = 0;
        Rig.Roll = 0;
        Changed();
    }

    /// <summary>
    /// Lines a dropped card up with the nearest card whose left or right edge it almost touches: same turn, same
    /// height on the table, edges touching. That is how a user lays a row for a combo.
    /// </summary>
    public void Snap(TableCard card)
    {
        foreach (var other in Cards.Where(c => c != card))
        {
            var turn = Math.Abs(((card.Yaw - other.Yaw) % 360 + 540) % 360 - 180);
            if (turn > SnapAngle)
                continue;
            var local = other.ToLocal(card.Position);
            var side = MathF.Sign(local.X);
            var gap = MathF.Abs(local.X) - (other.Width + card.Width) / 2;
            if (side == 0 || MathF.Abs(gap) > SnapDistance || MathF.Abs(local.Y) > other.Height / 2)
                continue;
            card.Yaw = other.Yaw;
            card.Position = other.FromLocal(new Vector2(side * (other.Width + card.Width) / 2, 0));
            return;
        }
    }

    private void Changed() => Version++;
}
