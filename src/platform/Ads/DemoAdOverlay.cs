using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// Puts the demo networks' placeholder on screen above the game: a dimmed view with a card, its close
/// button once it may be closed, a progress bar for a rewarded video, and the banner strip. While a card
/// is up it owns the pointer: the game gets no touches (one that was under way is cancelled), and a
/// press and release on the close button closes the card.
/// </summary>
public sealed class DemoAdOverlay
{
    private static readonly Vector2 CardCentre = new(0f, 0.2f);
    private static readonly Rgba Dim = new(0.16f, 0.1f, 0.07f, 0.6f);
    private static readonly Rgba Bar = new(1f, 0.48f, 0.66f, 1f);

    private readonly DemoAdScreen _screen;
    private readonly Sprite _card, _close, _banner;
    private bool _gameTouchDown;
    private bool _pointerHeldByCard;

    public DemoAdOverlay(DemoAdScreen screen, Sprite card, Sprite close, Sprite banner)
    {
        _screen = screen;
        _card = card;
        _close = close;
        _banner = banner;
    }

    /// <summary>A card is up: the game takes no touches until it is closed.</summary>
    public bool CardShowing => _screen.IsShowing;

    /// <summary>The card's close button shows and takes a press.</summary>
    public bool CardClosable => _screen.CanClose;

    /// <summary>Centre of the close button in world units: on the card's top-right corner.</summary>
    public Vector2 CloseCentre => CardCentre + new Vector2(_card.Width / 2f - 0.25f, _card.Height / 2f - 0.25f);

    public bool IsOverClose(Vector2 world) =>
        Vector2.Distance(world, CloseCentre) <= MathF.Max(_close.Width, _close.Height) / 2f;

    /// <summary>Centre of the banner strip for each place, inside the 15 x 10 view.</summary>
    public Vector2 BannerCentre(BannerPosition position)
    {
        float x = 7.5f - _banner.Width / 2f - 0.1f, y = 5f - _banner.Height / 2f - 0.1f;
        return position switch
        {
            BannerPosition.Bottom => new(0f, -y),
            BannerPosition.BottomLeft => new(-x, -y),
            BannerPosition.BottomRight => new(x, -y),
            BannerPosition.Center => Vector2.Zero,
            BannerPosition.Top => new(0f, y),
            BannerPosition.TopLeft => new(-x, y),
            _ => new(x, y),
        };
    }

    /// <summary>What the game may see of this frame's input; the card takes the pointer while it is up.</summary>
    public FrameInput Filter(in FrameInput input, Camera camera)
    {
        bool touching = input.TouchCount > 0;
        var first = input.First;
        if (!_screen.IsShowing && !_pointerHeldByCard)
        {
            _gameTouchDown = touching && first.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            return input;
        }

        if (touching)
        {
            if (first.Phase == TouchPhase.Began) _pointerHeldByCard = true;
            if (first.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                var world = camera.ScreenToWorld(first.Position, input.ScreenWidth, input.ScreenHeight);
                if (first.Phase == TouchPhase.Ended && _screen.IsShowing && IsOverClose(new Vector2(world.X, world.Y))) _screen.Close();
                _pointerHeldByCard = false;
            }
        }
        else _pointerHeldByCard = false;

        if (_gameTouchDown)
        {
            // The card came up under a finger that was dragging something: the game lets go of it.
            _gameTouchDown = false;
            return new FrameInput(input.ScreenWidth, input.ScreenHeight, 1, first with { Phase = TouchPhase.Cancelled });
        }
        return FrameInput.NoTouch(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>Adds the placeholder's pictures after the game's own UI, so they draw on top.</summary>
    public void AppendTo(RenderList list)
    {
        if (_screen.Banner is { } place) list.Ui.Add(Picture(_banner, BannerCentre(place)));
        if (!_screen.IsShowing) return;

        list.Ui.Add(Rectangle(Vector2.Zero, new Vector2(15f, 10f), Dim, 1f));
        list.BarsVeil = Dim;
        list.Ui.Add(Picture(_card, CardCentre));
        if (_screen.Kind == DemoAdKind.RewardedVideo)
        {
            // The bar on the card's lower strip fills as the video plays.
            var barCentre = CardCentre + new Vector2(0f, -_card.Height / 2f + 0.8f);
            list.Ui.Add(Rectangle(barCentre, new Vector2(_card.Width - 1.4f, 0.3f), Bar, (float)_screen.Progress));
        }
        if (_screen.CanClose) list.Ui.Add(Picture(_close, CloseCentre));
    }

    private static UiDraw Picture(Sprite sprite, Vector2 centre) => new()
    {
        Kind = UiDrawKind.Image,
        Sprite = sprite,
        Transform = Matrix3x2.CreateTranslation(centre),
        Size = sprite.Size,
        Pivot = new Vector2(0.5f, 0.5f),
        Color = Rgba.White,
        FillAmount = 1f,
    };

    private static UiDraw Rectangle(Vector2 centre, Vector2 size, Rgba colour, float fill) => new()
    {
        Kind = UiDrawKind.Image,
        Transform = Matrix3x2.CreateTranslation(centre),
        Size = size,
        Pivot = new Vector2(0.5f, 0.5f),
        Color = colour,
        FillAmount = fill,
    };
}
