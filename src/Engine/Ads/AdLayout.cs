using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// Where the ad overlay puts its parts on a screen of a given size, in screen pixels (origin bottom-left, Y up).
/// The painter draws by it and the input filter hit-tests by it, so the two always agree.
/// </summary>
public readonly record struct AdLayout(float Dp, Rect Screen, Rect BottomBanner, Rect TopBanner, Rect Card, Rect Close, Rect Progress)
{
    // Sizes in density-independent units; one unit is a pixel at 480 pixels of window height.
    public const float ReferenceHeight = 480f;
    public const float CloseSize = 40f;
    public const float CloseMargin = 14f;
    public const float ProgressHeight = 6f;
    public const float ProgressMargin = 24f;
    public const float CardAspect = 4f / 3f;
    public const float CardShare = 0.82f;

    public static AdLayout For(int width, int height)
    {
        var dp = MathF.Max(0.5f, height / ReferenceHeight);
        var screen = new Rect(0, 0, width, height);
        var banner = AdSize.Banner;
        var bw = MathF.Min(width, banner.Width * dp);
        var bh = banner.Height * dp;
        var bottom = new Rect((width - bw) / 2f, 0, bw, bh);
        var top = bottom with { Y = height - bh };

        var cardH = height * CardShare;
        var cardW = MathF.Min(width * CardShare, cardH * CardAspect);
        cardH = MathF.Min(cardH, cardW / CardAspect);
        var card = new Rect((width - cardW) / 2f, (height - cardH) / 2f, cardW, cardH);

        var close = new Rect(width - ((CloseMargin + CloseSize) * dp), height - ((CloseMargin + CloseSize) * dp), CloseSize * dp, CloseSize * dp);
        var margin = ProgressMargin * dp;
        var progress = new Rect(margin, margin, MathF.Max(0, width - (2 * margin)), ProgressHeight * dp);
        return new AdLayout(dp, screen, bottom, top, card, close, progress);
    }

    public Rect BannerAt(AdPosition position) => position == AdPosition.Top ? TopBanner : BottomBanner;
}
