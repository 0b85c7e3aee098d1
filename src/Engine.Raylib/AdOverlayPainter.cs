using System.Globalization;
using System.Numerics;
using Engine.Ads;
using Engine.Desktop.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rect = Engine.UI.Rect;

namespace Engine.Desktop;

/// <summary>
/// Draws the desktop ad network's ads over everything else: banners, the interstitial card and the rewarded
/// video. Where each part goes comes from <see cref="AdLayout"/>, which the network's input handling uses too.
/// </summary>
public sealed class AdOverlayPainter : IDisposable
{
    // The overlay's look, in one place. Sizes are density-independent units (see AdLayout.Dp).
    private static readonly RColor Dim = new(8, 10, 20, 200);
    private static readonly RColor VideoBack = new(0, 0, 0, 255);
    private static readonly RColor CardFrame = new(255, 255, 255, 255);
    private static readonly RColor Ink = new(255, 255, 255, 255);
    private static readonly RColor Shade = new(0, 0, 0, 150);
    private static readonly RColor BadgeBack = new(255, 207, 74, 255);
    private static readonly RColor BadgeInk = new(40, 30, 10, 255);
    private static readonly RColor CloseBack = new(20, 20, 28, 210);
    private static readonly RColor TrackBack = new(255, 255, 255, 70);
    private static readonly RColor TrackFill = new(255, 207, 74, 255);
    private static readonly RColor ButtonBack = new(255, 207, 74, 255);
    private static readonly RColor ButtonInk = new(45, 30, 8, 255);
    private const string Tagline = "Push a block. Keep the tower standing.";
    private const string CallToAction = "PLAY NOW";
    private const string AdBadge = "Ad";
    private const float TitleSize = 40f;
    private const float BodySize = 16f;
    private const float BadgeSize = 12f;
    private const float BannerTextSize = 13f;
    private const float VideoZoom = 0.08f;

    private readonly TextureCache pictures;
    private readonly string headline;

    /// <param name="headline">The house ads' headline: the app's name.</param>
    public AdOverlayPainter(string assetsRoot, DevLog log, string headline)
    {
        this.headline = headline;
        pictures = new TextureCache(assetsRoot, log);
    }

    /// <summary>Call after the UI is drawn, between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime runtime, UiPainter ui)
    {
        var width = runtime.Screen.Width;
        var height = runtime.Screen.Height;
        var view = runtime.Ads.View(width, height);
        var layout = view.Layout;
        foreach (var banner in view.Banners)
            DrawBanner(ui, banner, layout.BannerAt(banner.Position), layout.Dp, height);
        switch (view.FullScreen)
        {
            case FullScreenAdKind.Interstitial:
                DrawInterstitial(ui, view, height);
                break;
            case FullScreenAdKind.RewardedVideo:
                DrawVideo(ui, view, height);
                break;
        }
    }

    /// <summary>Whether an ad is up (a banner, an interstitial or a video): the frame then draws it.</summary>
    public static bool Showing(Runtime runtime)
    {
        var view = runtime.Ads.View(runtime.Screen.Width, runtime.Screen.Height);
        return view.Banners.Count > 0 || view.FullScreen != FullScreenAdKind.None;
    }

    public void Dispose() => pictures.Dispose();

    private static Rectangle Flip(Rect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawBanner(UiPainter ui, BannerShown banner, Rect rect, float dp, int screenHeight)
    {
        var dest = Flip(rect, screenHeight);
        DrawPicture(banner.Picture, dest, cover: true, zoom: 0f);
        var size = BannerTextSize * dp;
        ui.DrawString(headline, new Vector2(dest.X + (dest.Width * 0.2f), dest.Y + (dest.Height * 0.18f)), size * 1.5f, true, Ink);
        ui.DrawString("Push a block, keep it up", new Vector2(dest.X + (dest.Width * 0.2f), dest.Y + (dest.Height * 0.58f)), size, false, Ink);
        var cta = "PLAY";
        var w = ui.MeasureString(cta, size, true);
        ui.DrawString(cta, new Vector2(dest.X + (dest.Width * 0.894f) - (w / 2), dest.Y + (dest.Height / 2) - (size * 0.6f)), size, true, ButtonInk);
        Badge(ui, new Vector2(dest.X + (2 * dp), dest.Y + (2 * dp)), dp);
    }

    private void DrawInterstitial(UiPainter ui, AdOverlayView view, int screenHeight)
    {
        var layout = view.Layout;
        var dp = layout.Dp;
        Raylib.DrawRectangleRec(Flip(layout.Screen, screenHeight), Dim);
        var card = Flip(layout.Card, screenHeight);
        var frame = 3 * dp;
        Raylib.DrawRectangleRec(new Rectangle(card.X - frame, card.Y - frame, card.Width + (2 * frame), card.Height + (2 * frame)), CardFrame);
        DrawPicture(view.Picture, card, cover: true, zoom: 0f);

        // Title band over the bottom of the picture.
        var band = new Rectangle(card.X, card.Y + (card.Height * 0.80f), card.Width, card.Height * 0.20f);
        Raylib.DrawRectangleRec(band, Shade);
        var title = TitleSize * dp * 0.8f;
        ui.DrawString(headline, new Vector2(band.X + (16 * dp), band.Y + (8 * dp)), title, true, Ink);
        ui.DrawString(Tagline, new Vector2(band.X + (16 * dp), band.Y + (8 * dp) + title * 1.1f), BodySize * dp, false, Ink);
        var body = BodySize * dp;
        var ctaW = ui.MeasureString(CallToAction, body, true) + (28 * dp);
        var ctaH = body * 2.2f;
        var cta = new Rectangle(band.X + band.Width - ctaW - (16 * dp), band.Y + ((band.Height - ctaH) / 2), ctaW, ctaH);
        Raylib.DrawRectangleRounded(cta, 0.5f, 8, ButtonBack);
        ui.DrawString(CallToAction, new Vector2(cta.X + (14 * dp), cta.Y + ((ctaH - body) / 2) - (body * 0.1f)), body, true, ButtonInk);

        Badge(ui, new Vector2(card.X + (8 * dp), card.Y + (8 * dp)), dp);
        DrawClose(Flip(layout.Close, screenHeight));
    }

    private void DrawVideo(UiPainter ui, AdOverlayView view, int screenHeight)
    {
        var layout = view.Layout;
        var dp = layout.Dp;
        var screen = Flip(layout.Screen, screenHeight);
        Raylib.DrawRectangleRec(screen, VideoBack);
        // A slow push-in while the video plays.
        DrawPicture(view.Picture, screen, cover: true, zoom: VideoZoom * view.Progress);

        var body = BodySize * dp;
        var label = view.RewardEarned
            ? "Reward earned - close to continue"
            : string.Create(CultureInfo.InvariantCulture, $"Reward in {MathF.Ceiling(view.SecondsLeft):0} s");
        var labelW = ui.MeasureString(label, body, true) + (24 * dp);
        var pill = new Rectangle(14 * dp, 14 * dp, labelW, body * 2f);
        Raylib.DrawRectangleRounded(pill, 0.5f, 8, view.RewardEarned ? BadgeBack : Shade);
        ui.DrawString(label, new Vector2(pill.X + (12 * dp), pill.Y + ((pill.Height - body) / 2) - (body * 0.1f)), body, true, view.RewardEarned ? BadgeInk : Ink);

        var title = TitleSize * dp;
        ui.DrawString(headline, new Vector2(24 * dp, screen.Height - (110 * dp)), title, true, Ink);
        ui.DrawString(Tagline, new Vector2(24 * dp, screen.Height - (110 * dp) + (title * 1.1f)), body, false, Ink);

        var track = Flip(layout.Progress, screenHeight);
        Raylib.DrawRectangleRounded(track, 1f, 6, TrackBack);
        if (view.Progress > 0f)
            Raylib.DrawRectangleRounded(track with { Width = track.Width * view.Progress }, 1f, 6, TrackFill);

        Badge(ui, new Vector2(pill.X + pill.Width + (8 * dp), pill.Y + (pill.Height / 2) - (8 * dp)), dp);
        DrawClose(Flip(layout.Close, screenHeight));
    }

    /// <summary>The picture scaled to fill <paramref name="dest"/> (cropped to keep its proportions), zoomed in a little when asked.</summary>
    private void DrawPicture(string path, Rectangle dest, bool cover, float zoom)
    {
        if (pictures.Get(path) is not { } texture)
        {
            Raylib.DrawRectangleRec(dest, new RColor(40, 70, 120, 255));
            return;
        }
        float tw = texture.Width;
        float th = texture.Height;
        var src = new Rectangle(0, 0, tw, th);
        if (cover)
        {
            var scale = MathF.Max(dest.Width / tw, dest.Height / th) * (1f + zoom);
            var sw = dest.Width / scale;
            var sh = dest.Height / scale;
            src = new Rectangle((tw - sw) / 2, (th - sh) / 2, sw, sh);
        }
        Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, RColor.White);
    }

    private static void DrawClose(Rectangle r)
    {
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        Raylib.DrawCircleV(centre, r.Width / 2, CloseBack);
        Raylib.DrawCircleLinesV(centre, r.Width / 2, Ink);
        var k = r.Width * 0.2f;
        var thick = MathF.Max(2f, r.Width * 0.08f);
        Raylib.DrawLineEx(centre + new Vector2(-k, -k), centre + new Vector2(k, k), thick, Ink);
        Raylib.DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), thick, Ink);
    }

    private static void Badge(UiPainter ui, Vector2 topLeft, float dp)
    {
        var size = BadgeSize * dp;
        var w = ui.MeasureString(AdBadge, size, true) + (10 * dp);
        var rect = new Rectangle(topLeft.X, topLeft.Y, w, size * 1.4f);
        Raylib.DrawRectangleRounded(rect, 0.3f, 6, BadgeBack);
        ui.DrawString(AdBadge, new Vector2(rect.X + (5 * dp), rect.Y + (size * 0.15f)), size, true, BadgeInk);
    }
}
