namespace Starfall.Engine.Ads;

/// <summary>What the engine hands a network at the start of every tick, before any of the game runs.</summary>
/// <param name="Seconds">the tick's length: one step of game time, whether or not the game's step runs</param>
/// <param name="Pointer">viewport pixels, origin bottom-left</param>
/// <param name="BannerRoom">pixels at the bottom of the screen the camera keeps clear of the play area</param>
public readonly record struct AdFrame(float Seconds, PointerState Pointer, bool Back, int ScreenWidth, int ScreenHeight, float BannerRoom);

/// <summary>
/// The advertising network the game talks to. It makes the advert objects, and queues their events so the
/// engine raises them on the main thread at the start of the next tick. While it covers the screen with a
/// card, the engine runs no game frame and the card gets all input.
/// </summary>
public abstract class AdNetwork
{
    /// <summary>The unit id every network serves for trying rewarded videos out.</summary>
    public const string TestRewardedUnit = "starfall-test/rewarded-video";

    struct Pending
    {
        public Advert Ad;
        public AdEvent Event;
        public int Ticket;            // load results: the load they answer
        public string? Message, RewardType;
        public double Amount;
    }

    List<Pending> _queue = new(16), _delivering = new(16);
    RewardedVideoAd? _video;

    public abstract string Name { get; }
    public string? AppId { get; private set; }

    /// <summary>Cards actually put on screen, by kind, and loads that failed (for the run report).</summary>
    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }
    public int FailedLoads { get; private set; }

    public void Initialize(string appId) => AppId = appId ?? "";

    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new BannerAd(this, unitId, size, position);
        Created(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var i = new InterstitialAd(this, unitId);
        Created(i);
        return i;
    }

    public RewardedVideoAd RewardedVideo => _video ??= new RewardedVideoAd(this);

    /// <summary>While true the engine steps no game frame: a card has the screen and takes all input.</summary>
    public virtual bool Covering => false;

    /// <summary>A press that began this frame went to the network (its banner), not to the game.</summary>
    public virtual bool TookPress => false;

    /// <summary>Pixels at the bottom of a screen of this size to keep clear of the play area for a banner.</summary>
    public virtual float ReservedBottom(int screenWidth, int screenHeight) => 0f;

    // ---- what a network does with the game's calls ----

    protected virtual void Created(Advert ad) { }
    /// <summary>A load began. Answer it, now or later, with Succeed or Fail for the same ticket.</summary>
    protected internal abstract void BeginLoad(Advert ad, AdRequest request);
    /// <summary>A loaded advert is to be shown: put its card up and raise its events.</summary>
    protected virtual void Present(Advert ad) { }
    /// <summary>The game let go of the advert (destroyed it): drop it from whatever the network keeps.</summary>
    protected internal virtual void Forget(Advert ad) { }

    /// <summary>Every tick of the engine: loads finish, a card counts down and takes its input.</summary>
    protected internal virtual void Advance(in AdFrame frame) { }

    /// <summary>A replay's press on the banner: opens the banner's card. False when no banner shows.</summary>
    protected internal virtual bool OpenBannerCard() => false;

    /// <summary>A replay's close of the card on screen, at the tick the player closed it.</summary>
    protected internal virtual void CloseCard() { }

    /// <summary>Adds the network's own pictures (the banner, or the card while covering) to the frame.</summary>
    protected internal virtual void Draw(AdCanvas canvas) { }

    internal void ShowNow(Advert ad)
    {
        if (ad.Kind == AdKind.Interstitial) InterstitialsShown++;
        else if (ad.Kind == AdKind.RewardedVideo) VideosShown++;
        Present(ad);
    }

    // ---- answers, raised at the start of the next tick ----

    protected void Succeed(Advert ad, int ticket) => Enqueue(ad, AdEvent.Loaded, ticket);
    protected void Fail(Advert ad, int ticket, string message) => Enqueue(ad, AdEvent.FailedToLoad, ticket, message);
    protected void Raise(Advert ad, AdEvent e) => Enqueue(ad, e, 0);
    protected void RaiseReward(RewardedVideoAd ad, string type, double amount) =>
        _queue.Add(new Pending { Ad = ad, Event = AdEvent.Rewarded, RewardType = type, Amount = amount });

    /// <summary>The ticket of the advert's latest load, to hand back with its answer.</summary>
    protected static int TicketOf(Advert ad) => ad.LoadTicket;

    void Enqueue(Advert ad, AdEvent e, int ticket, string? message = null) =>
        _queue.Add(new Pending { Ad = ad, Event = e, Ticket = ticket, Message = message });

    /// <summary>Raises the queued events in the order they happened. Events raised by handlers wait for the next tick.</summary>
    internal void Deliver(DebugLog log)
    {
        if (_queue.Count == 0) return;
        (_queue, _delivering) = (_delivering, _queue);
        foreach (var p in _delivering)
        {
            var ad = p.Ad;
            if (p.Event is AdEvent.Loaded or AdEvent.FailedToLoad)
            {
                // a load the game has since replaced or destroyed reports nothing
                if (ad.IsDestroyed || p.Ticket != ad.LoadTicket || !ad.IsLoading) continue;
                ad.IsLoading = false;
                ad.IsLoaded = p.Event == AdEvent.Loaded;
                if (!ad.IsLoaded) FailedLoads++;
            }
            try { ad.Raise(p.Event, p.Message, p.RewardType, p.Amount); }
            catch (Exception e) { log.LogError($"advert {ad}: a handler of {p.Event} failed: {e}"); }
        }
        _delivering.Clear();
    }
}
