/*
 * Paints ad state that it doesn't hold itself: Register ties one overlay to an engine as a service
 * and a draw layer, and each Draw reads BannerVisible and Showing afresh from AdMediation. An ad
 * on show takes the window with its card; otherwise the banner strip may appear. Drawing also
 * handles input, since DrawCard polls the mouse and calls Close on the mediation. Positions and
 * sizes are multiples of one scale factor, so layout and click area grow together.
 */
using System.Numerics;
using Raylib_cs;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface.Drawing;

namespace Tetherfall.Platform.Services.Ads;

/// <summary>
/// Draws the stand-in ads in the window: a full-screen card marked as an advertisement with a countdown
/// and a close button while an ad is up (closing a rewarded video early grants nothing), and the banner
/// strip at the bottom while it is visible. Headless runs have no overlay; tests close ads themselves.
/// </summary>
public sealed class AdOverlay : IDrawLayer
{
    public const int DrawOrder = 5000;

    private static readonly Raylib_cs.Color Shade = new(9, 14, 26, 240);
    private static readonly Raylib_cs.Color CardColour = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color Ink = new(30, 42, 68, 255);
    private static readonly Raylib_cs.Color Accent = new(255, 176, 32, 255);
    private static readonly Raylib_cs.Color Reward = new(52, 199, 89, 255);
    private static readonly Raylib_cs.Color Muted = new(120, 130, 150, 255);

    private readonly Engine engine;
    private readonly AdMediation ads;
    private readonly InterfaceFont font = new();

    private AdOverlay(Engine engine, AdMediation ads)
    {
        this.engine = engine;
        this.ads = ads;
    }

    public int Order => DrawOrder;

    /// <summary>Adds the overlay to a windowed engine, once.</summary>
    public static void Register(Engine engine)
    {
        // SetService below is what makes a second call stop here, so the layer isn't added twice
        // and the card isn't drawn twice.
        if (engine.Headless || engine.GetService<AdOverlay>() is not null)
        {
            return;
        }

        var overlay = new AdOverlay(engine, AdMediation.For(engine));
        engine.SetService(overlay);
        engine.AddDrawLayer(overlay);
    }

    public void Draw()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var f = font.Get(engine);
        // The smaller ratio keeps a 720 by 1280 layout inside any window shape: at 1440 by 1280 it
        // is min(2, 1) = 1, giving a 600 by 820 card centred with 420 pixels on either side.
        var unit = Math.Min(w / 720f, h / 1280f);
        if (ads.BannerVisible && ads.Showing is null)
        {
            DrawBanner(f, w, h, unit);
        }

        if (ads.Showing is { } ad)
        {
            DrawCard(f, ad, w, h, unit);
        }
    }

    private static void DrawBanner(Font f, int w, int h, float unit)
    {
        var bh = 90f * unit;
        Raylib.DrawRectangleRec(new Rectangle(0, h - bh, w, bh), new Raylib_cs.Color(245, 245, 245, 255));
        Raylib.DrawRectangleRec(new Rectangle(0, h - bh, w, 3 * unit), Accent);
        Badge(f, new Vector2(14 * unit, h - bh + 14 * unit), unit, "AD");
        Text(f, "Your banner could be here", new Vector2(w / 2f, h - bh / 2f), 30 * unit, Ink, centre: true);
    }

    private void DrawCard(Font f, ShownAd ad, int w, int h, float unit)
    {
        Raylib.DrawRectangle(0, 0, w, h, Shade);
        var now = engine.Time.RealTimeExact;
        // The floor keeps the division below from being by zero when an ad ends the moment it
        // starts.
        var total = Math.Max(0.001, ad.EndsAt - ad.StartedAt);
        var left = Math.Max(0, ad.EndsAt - now);
        // With 6 of 15 seconds left this is 1 - 6/15 = 0.6; the clamp also holds it at 0 if the
        // clock reads earlier than StartedAt.
        var progress = (float)Math.Clamp(1 - left / total, 0, 1);
        var rewarded = ad.Kind == AdKind.Rewarded;

        var cw = 600 * unit;
        var ch = 820 * unit;
        var card = new Rectangle((w - cw) / 2, (h - ch) / 2, cw, ch);
        Raylib.DrawRectangleRounded(card, 0.08f, 12, CardColour);
        Badge(f, new Vector2(card.X + 28 * unit, card.Y + 28 * unit), unit, "ADVERTISEMENT");

        var art = new Rectangle(card.X + 40 * unit, card.Y + 110 * unit, cw - 80 * unit, 330 * unit);
        Raylib.DrawRectangleRounded(art, 0.1f, 12, rewarded ? Reward : Accent);
        Text(f, rewarded ? "REWARDED VIDEO" : "SPONSORED", new Vector2(art.X + art.Width / 2, art.Y + art.Height / 2), 56 * unit, new Raylib_cs.Color(255, 255, 255, 255), centre: true);

        // Rounding up shows 4.2 seconds as 5 and 0.3 as 1, so the countdown doesn't read 0 while
        // time is left.
        var secs = (int)Math.Ceiling(left);
        var line = left > 0
            ? (rewarded ? $"Reward in {secs} s" : $"Ad ends in {secs} s")
            : (rewarded ? "Reward earned!" : "Thanks for watching");
        Text(f, line, new Vector2(card.X + cw / 2, art.Y + art.Height + 80 * unit), 44 * unit, Ink, centre: true);
        if (rewarded && left > 0)
        {
            Text(f, "Closing now gives no reward", new Vector2(card.X + cw / 2, art.Y + art.Height + 140 * unit), 28 * unit, Muted, centre: true);
        }

        var bar = new Rectangle(card.X + 40 * unit, card.Y + ch - 90 * unit, cw - 80 * unit, 22 * unit);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Raylib_cs.Color(225, 229, 236, 255));
        // The fill is at least as wide as it is high, so its rounded ends keep their shape near
        // zero progress: at 0.02, 10.4 units become 22.
        Raylib.DrawRectangleRounded(bar with { Width = Math.Max(bar.Height, bar.Width * progress) }, 1f, 8, rewarded ? Reward : Accent);

        // The close button sits on the card's corner; the mouse stands in for a tap here.
        var close = new Vector2(card.X + cw - 10 * unit, card.Y + 10 * unit);
        var radius = 36 * unit;
        Raylib.DrawCircleV(close, radius, Ink);
        var d = radius * 0.4f;
        Raylib.DrawLineEx(close - new Vector2(d, d), close + new Vector2(d, d), 6 * unit, CardColour);
        Raylib.DrawLineEx(close + new Vector2(-d, d), close + new Vector2(d, -d), 6 * unit, CardColour);
        // The press counts only in the frame it happens and within the drawn circle. Close is
        // called whether or not time is left, so the reward isn't decided here.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && Vector2.Distance(Raylib.GetMousePosition(), close) <= radius)
        {
            ads.Close();
        }
    }

    private static void Badge(Font f, Vector2 at, float unit, string label)
    {
        var size = 26 * unit;
        var m = Raylib.MeasureTextEx(f, label, size, 1);
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, m.X + 24 * unit, m.Y + 10 * unit), 0.5f, 8, Accent);
        Raylib.DrawTextEx(f, label, at + new Vector2(12 * unit, 5 * unit), size, 1, Ink);
    }

    private static void Text(Font f, string text, Vector2 at, float size, Raylib_cs.Color colour, bool centre)
    {
        // Centring needs the measured size: half of it is taken off both axes, whereas otherwise
        // the point is the text's top left corner.
        var m = Raylib.MeasureTextEx(f, text, size, 1);
        Raylib.DrawTextEx(f, text, centre ? at - m / 2 : at, size, 1, colour);
    }
}
