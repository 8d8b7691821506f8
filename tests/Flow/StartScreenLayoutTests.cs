/*
 * Compares on-screen rectangles of start screen pieces after the real level has laid them out.
 * Each case names a piece and its holder; for the settings switches the drawer is first opened by
 * a tap on the gear, and the switches are then also checked against one another.
 */
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>Pieces of the start screen that must lie wholly inside what carries them.</summary>
public class StartScreenLayoutTests
{
    [Theory]
    [InlineData("StartPanel/Items/RandomGunButton/Video", "StartPanel/Items/RandomGunButton", false)]
    [InlineData("StartPanel/Items/Settings/Drawer/Sound", "StartPanel/Items/Settings/Drawer", true)]
    [InlineData("StartPanel/Items/Settings/Drawer/Vibrate", "StartPanel/Items/Settings/Drawer", true)]
    [InlineData("StartPanel/Items/Settings/Drawer/Quit", "StartPanel/Items/Settings/Drawer", true)]
    public void ABadgeOrSwitchLiesInsideItsTileOrDrawer(string piece, string holder, bool openDrawer)
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        if (openDrawer)
        {
            // The drawer gets half a second after the tap to finish opening before anything is
            // measured.
            rig.Tap("UiManager/StartPanel/Items/Settings/Gear");
            rig.T.StepSeconds(0.5f);
        }

        var inner = LevelRig.Get("UiManager/" + piece).RectTransform!.ScreenRect;
        var outer = LevelRig.Get("UiManager/" + holder).RectTransform!.ScreenRect;
        // A rectangle without size could pass the checks below while showing nothing.
        Assert.True(inner.Width > 0 && inner.Height > 0, $"{piece} has no size");
        // Touching the holder's edge still counts as inside.
        Assert.True(
            inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height,
            $"{piece} at {inner} reaches out of {holder} at {outer}");

        // The drawer's switches overlap neither each other nor the drawer's rim.
        if (openDrawer)
        {
            foreach (var other in new[] { "Sound", "Vibrate", "Quit" })
            {
                var o = LevelRig.Get("UiManager/StartPanel/Items/Settings/Drawer/" + other).RectTransform!.ScreenRect;
                // Skips the piece itself, which would overlap its own rectangle.
                if (!piece.EndsWith(other, StringComparison.Ordinal))
                {
                    // Rectangles overlap only if their spans cross on both axes. Spans 0 to 50 and
                    // 50 to 100 merely touch, as 50 < 50 is false, and pass.
                    Assert.False(inner.X < o.X + o.Width && o.X < inner.X + inner.Width && inner.Y < o.Y + o.Height && o.Y < inner.Y + inner.Height, $"{piece} overlaps {other}");
                }
            }
        }
    }
}
