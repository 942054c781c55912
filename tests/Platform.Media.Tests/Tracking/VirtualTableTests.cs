/*
 * Drives the virtual table directly, without a tracker: cards are laid or dragged by pointer
 * calls, then their resulting place is read back. Snapping is judged in the first card's own axes,
 * dragging by the card's corners in the picture.
 */
using System.Numerics;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class VirtualTableTests
{
    [Theory]
    [InlineData(0.09f, 0.01f, 8f, 1)]
    [InlineData(-0.085f, -0.005f, -12f, -1)]
    public void A_card_dropped_beside_another_snaps_edge_to_edge(float x, float y, float yaw, int side)
    {
        using var camera = SampleTargets.Camera();
        var table = camera.Table;
        var first = table.Lay(0, new Vector2(0.01f, 0.02f), 5);
        var second = table.Lay(1, new Vector2(0.01f + x, 0.02f + y), 5 + yaw);

        table.Snap(second);

        Assert.Equal(first.Yaw, second.Yaw);
        // Measured in the first card's frame, which is turned by 5 degrees; table axes would mix
        // the two offsets. A card dropped 0.09 to the right must end exactly one card width along
        // X.
        var local = first.ToLocal(second.Position);
        Assert.Equal(side * SampleTargets.Width, local.X, 4);
        Assert.Equal(0, local.Y, 4);
    }

    [Fact]
    public void A_card_taken_from_the_tray_follows_the_pointer_and_goes_back_when_dropped_on_the_tray()
    {
        using var camera = SampleTargets.Camera();
        var table = camera.Table;
        var slot = table.Layout.Slot(2)!.Value;

        table.PointerDown(new Vector2(slot.X + 5, slot.Y + 5), PointerButton.Primary);
        table.PointerMove(new Vector2(320, 200));
        table.PointerUp(new Vector2(320, 200));
        var card = Assert.Single(table.Cards);
        Assert.Equal(SampleTargets.All[2].Name, card.Name);
        var corners = camera.Renderer.CardCorners(table.Rig, card);
        // The corners must surround the drop point on both axes, so the card lies under the
        // pointer.
        Assert.True(corners.Min(c => c.X) < 320 && corners.Max(c => c.X) > 320 && corners.Min(c => c.Y) < 200 && corners.Max(c => c.Y) > 200);

        table.PointerDown(new Vector2(320, 200), PointerButton.Primary);
        table.PointerMove(new Vector2(300, slot.Y + 10));
        table.PointerUp(new Vector2(300, slot.Y + 10));
        Assert.Empty(table.Cards);
    }
}
