/*
 * Checks the choice of surface template from a card's shape and option, then the size and position
 * of a circle on a tracked card. The first test needs no pack and asks APP.Logic directly, while
 * the second lays a card and inspects the surface its handler made.
 */
using System.Numerics;
using Platform.Tracking;
using Velora;

namespace App.Tests.Ar;

/// <summary>Which template a card's shape selects, and how a circle surface is laid on its card.</summary>
public sealed class SurfaceShapeTests
{
    [Fact]
    public void The_shape_selects_the_template_and_anything_unknown_gets_the_first_rectangle()
    {
        using var rig = new ArRig([]);
        // Template -1 stands for the circle template. The option counts only for "rectangle": 1
        // picks template 1, while 7 and -1 are out of range and fall back to 0 with a warning. A
        // "triangle" falls back without one.
        var cases = new (string Shape, int Option, int Template, bool Warns)[]
        {
            ("", 0, 0, false), ("", 2, 0, false), ("rectangle", 0, 0, false), ("rectangle", 1, 1, false),
            ("rectangle", 7, 0, true), ("rectangle", -1, 0, true), ("triangle", 1, 0, false), ("circle", 2, -1, false),
        };
        var card = APP.Data.GetCard(ArContent.Card(1))!;
        foreach (var (shape, option, template, warns) in cases)
        {
            card.videoShape = new VideoShape { shape = shape, shapeOptionValue = option, scale = 1, width = 0.08f, height = 0.12f };
            // Cleared for each case, or a warning from an earlier row would count for this one.
            rig.Logged.Clear();
            var chosen = APP.Logic.GetVideoMeshPrefab(card.name);
            Assert.Same(template < 0 ? APP.Config.CirclePrefab : APP.Config.RectanglePrefabs[template], chosen);
            Assert.Equal(warns, rig.Logged.ContainsPart("has no template"));
        }

        rig.Logged.Clear();
        Assert.Same(APP.Config.RectanglePrefabs[0], APP.Logic.GetVideoMeshPrefab("not_a_card"));
        Assert.True(rig.Logged.ContainsPart("no card (not_a_card)"));
    }

    [Fact]
    public void A_circle_card_with_a_shape_option_gets_the_circle_template_and_placement()
    {
        var name = ArContent.Card(1);
        using var rig = new ArRig([ArContent.Pack], data =>
            data.GetCard(name)!.videoShape = new VideoShape { shape = "circle", shapeOptionValue = 2, scale = 1, width = 0.065f, height = 0.065f, offsetY = 0.015f });
        var card = rig.Lay(name, 0, 0);
        rig.Until(() => rig.Plays(name, name), "not playing");

        var handler = rig.Handler(name);
        var surface = handler.VideoSurface!;
        Assert.Same(VideoSurfaceGeometry.Circle, handler.SurfaceRenderer!.Mesh);
        // The shape's offsetY becomes local z, because the card's height runs along z on the
        // table.
        Assert.Equal(new Vector3(0, 0, 0.015f), surface.LocalPosition);
        Assert.Equal(new Vector3(0.065f, 0.065f, 1f), surface.LocalScale);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // passes.
        Assert.True(Quaternion.Dot(Platform.Scenes.Rotations.FromEuler(-90, 0, 180), surface.LocalRotation) is > 0.9999f or < -0.9999f);

        // The disc's centre lies 15 mm towards the card's top, its rim 32.5 mm round it, on the card's face.
        var pose = Platform.Media.Camera.TableRenderer.CardPose(rig.Camera.Table.Rig, card);
        var world = handler.SurfaceRenderer.WorldPositions();
        Assert.True(Vector3.Distance(pose.Transform(new Vector3(0, 0, 0.015f)), world[0]) < 0.003f);
        // Vertex 0 is the centre and the others form the rim. Half of 0.065 is 0.0325, and 3 mm
        // either way gives these limits.
        Assert.All(world.Skip(1), p => Assert.InRange(Vector3.Distance(p, world[0]), 0.0295f, 0.0355f));
    }
}
