namespace Starfall.Engine.Ads;

/// <summary>The card on screen, as its look needs it.</summary>
/// <param name="Number">cards shown before this one in the run, so the look can take turns</param>
public readonly record struct HouseCard(AdKind Kind, int Number, float SecondsLeft);

/// <summary>How the house network's banner and cards look: the game draws its own.</summary>
public interface IHouseAdLook
{
    /// <summary>False while the look's pictures are still being made: its banner then takes no clicks.</summary>
    bool CanDraw { get; }
    /// <summary>The smart banner's height in pixels for a screen of this size.</summary>
    float BannerHeight(int screenWidth, int screenHeight);
    /// <param name="number">banners loaded before this one, so the look can take turns</param>
    void DrawBanner(AdCanvas canvas, Rect strip, int number);
    /// <summary>The whole screen is the card's: it draws everything seen while it shows.</summary>
    void DrawCard(AdCanvas canvas, in HouseCard card);
}

/// <summary>
/// A network inside the game that serves the game's own cards, so every advert path can be seen. Loads
/// succeed after a short scripted delay of game time; the banner is a strip along the bottom of the screen,
/// where the camera leaves room below the play area; a card covers the screen until a click on it, Escape
/// or five seconds. It raises the events a real network would. It never leaves the application and never
/// contacts anything.
/// </summary>
public sealed class HouseAdNetwork : AdNetwork
{
    public const float CardSeconds = 5f;
    /// <summary>The banner's height when no look says otherwise.</summary>
    public const float DefaultBannerPixels = 50f;
    public const string RewardType = "hint";
    public const double RewardAmount = 1;

    /// <summary>Seconds a load takes, by kind (banner, interstitial, rewarded video).</summary>
    public static readonly float[] LoadSeconds = [0.4f, 0.8f, 1.2f];

    struct Load { public Advert Ad; public int Ticket; public float Left; }

    readonly IHouseAdLook? _look;
    readonly List<Load> _loads = new(4);
    readonly List<BannerAd> _banners = new(2);
    Advert? _card;
    float _cardLeft;
    bool _pressOnCard, _wasHeld, _tookPress;
    int _cardsShown, _bannersLoaded;
    bool _bannerMade;
    Rect? _strip;

    public HouseAdNetwork(IHouseAdLook? look = null) { _look = look; }

    public override string Name => "house";
    public override bool Covering => _card != null;
    public override bool TookPress => _tookPress;

    /// <summary>The advert whose card is on screen, or null.</summary>
    public Advert? OnScreen => _card;
    public float CardSecondsLeft => _card != null ? _cardLeft : 0f;

    /// <summary>Where the banner is this frame (viewport pixels, origin top-left), or null when none shows.</summary>
    public Rect? BannerStrip => _strip;

    protected override void Created(Advert ad)
    {
        if (ad is not BannerAd b) return;
        _banners.Add(b);
        _bannerMade = true;
    }

    /// <summary>
    /// Room for the banner from the start, so the play area does not jump when it loads; none once the game
    /// has hidden or destroyed every banner it made.
    /// </summary>
    public override float ReservedBottom(int screenWidth, int screenHeight)
    {
        bool expected = !_bannerMade;
        foreach (var b in _banners) expected |= b.IsVisible && (b.IsLoading || b.IsLoaded);
        return expected ? _look?.BannerHeight(screenWidth, screenHeight) ?? DefaultBannerPixels : 0f;
    }

    protected internal override void BeginLoad(Advert ad, AdRequest request)
    {
        // the request is not looked at: the house serves the game's own cards to everyone alike
        _loads.RemoveAll(l => l.Ad == ad);
        _loads.Add(new Load { Ad = ad, Ticket = TicketOf(ad), Left = LoadSeconds[(int)ad.Kind] });
    }

    protected internal override void Forget(Advert ad)
    {
        _loads.RemoveAll(l => l.Ad == ad);
        if (ad is BannerAd b) _banners.Remove(b);
        // a card already on screen stays up and still reports its closing
    }

    protected override void Present(Advert ad) => Open(ad);

    void Open(Advert ad)
    {
        _card = ad;
        _cardLeft = CardSeconds;
        _pressOnCard = false;
        _cardsShown++;
        Raise(ad, AdEvent.Opening);
        if (ad.Kind == AdKind.RewardedVideo) Raise(ad, AdEvent.Started);
    }

    void Close()
    {
        var ad = _card!;
        _card = null;
        Raise(ad, AdEvent.Closed);
    }

    protected internal override void Advance(in AdFrame f)
    {
        _tookPress = false;
        bool held = f.Pointer.Held, pressed = held && !_wasHeld, released = !held && _wasHeld;
        _wasHeld = held;

        for (int i = 0; i < _loads.Count; i++)
        {
            var l = _loads[i];
            l.Left -= f.Seconds;
            if (l.Left > 0f) { _loads[i] = l; continue; }
            _loads.RemoveAt(i--);
            if (l.Ad.Kind == AdKind.Banner) _bannersLoaded++;
            Succeed(l.Ad, l.Ticket);
        }

        _strip = Shown() != null && f.BannerRoom >= 1f ? new Rect(0, f.ScreenHeight - f.BannerRoom, f.ScreenWidth, f.BannerRoom) : null;
        if (_card != null)
        {
            // only a press that began on the card closes it: the one that opened it does not
            if (pressed) _pressOnCard = true;
            _cardLeft -= f.Seconds;
            bool watched = _cardLeft <= 0f;
            if (watched && _card is RewardedVideoAd video) RaiseReward(video, RewardType, RewardAmount);
            if (watched || f.Back || (released && _pressOnCard)) Close();
        }
        else if (pressed && _strip is Rect strip && (_look?.CanDraw ?? true)
            && strip.Contains(new Vector2(f.Pointer.X, f.ScreenHeight - f.Pointer.Y)))
        {
            // a click on the banner opens its card, as a real one opens its page
            _tookPress = true;
            Open(Shown()!);
        }
    }

    protected internal override bool OpenBannerCard()
    {
        if (_card != null || Shown() is not { } banner) return false;
        Open(banner);
        return true;
    }

    protected internal override void CloseCard()
    {
        if (_card != null) Close();
    }

    BannerAd? Shown()
    {
        for (int i = _banners.Count - 1; i >= 0; i--)
            if (_banners[i].HasAdvert && _banners[i].IsVisible) return _banners[i];
        return null;
    }

    protected internal override void Draw(AdCanvas canvas)
    {
        if (_look == null) return;
        if (_card != null) _look.DrawCard(canvas, new HouseCard(_card.Kind, _cardsShown - 1, _cardLeft));
        else if (_strip is Rect strip) _look.DrawBanner(canvas, strip, Math.Max(0, _bannersLoaded - 1));
    }
}
