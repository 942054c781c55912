/*
 * Pins the combo manager's distances and shapes to exact values, then sends it found and lost
 * reports by hand, with no tracker involved.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;
using Velora;

namespace App.Tests.Ar;

/// <summary>The combo manager's constants and its answers to reports the tracker should not send.</summary>
public sealed class ComboRulesTests
{
    [Fact]
    public void Distances_and_shapes_are_the_single_precision_products()
    {
        // About 1.02 and 1.04 times the 0.08 card width: cards must come closer to form a combo
        // than to keep one.
        Assert.Equal(0.081599995f, MultiArObjectManager.FormDistance);
        Assert.Equal(0.083199993f, MultiArObjectManager.BreakDistance);
        var two = MultiArObjectManager.TwoCardComboShape();
        // The offset is a quarter of the width, which moves the surface from the first card's
        // centre to the pair's middle.
        Assert.Equal((0.160078f, 0.12f, 1f, 0.0400195f, 0f, "", 0), (two.width, two.height, two.scale, two.offsetX, two.offsetY, two.shape, two.shapeOptionValue));
        var three = MultiArObjectManager.ThreeCardComboShape();
        Assert.Equal((0.24011701f, 0.12f, 1f, 0f, 0f), (three.width, three.height, three.scale, three.offsetX, three.offsetY));
        Assert.NotSame(two, MultiArObjectManager.TwoCardComboShape());
    }

    [Fact]
    public void A_second_found_report_keeps_the_first_and_a_lost_report_for_an_unknown_card_is_harmless()
    {
        using var host = new HeadlessHost().WithPictures();
        var manager = new SceneObject("m").AddComponent<MultiArObjectManager>();
        host.Step(2);
        var first = new SceneObject("a");
        manager.OnFound("card", first);
        manager.OnFound("card", new SceneObject("b") { LocalPosition = Vector3.One });
        manager.OnLost("never_found");
        // Reports are not counted: after two found reports, one lost report removes the card.
        Assert.Equal(["card"], manager.FoundNames);
        manager.OnLost("card");
        Assert.Empty(manager.FoundNames);
    }
}
