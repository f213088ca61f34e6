namespace Starfall.Engine.Ads;

public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>Smart: the full width of the screen, the height chosen by the network for the screen's size.</summary>
public enum AdSize { Smart }

public enum AdPosition { Bottom }

/// <summary>
/// One advert object of a network. Its events are raised on the main thread at the start of a frame, never
/// from inside a call of the game. A destroyed advert loads no more and its pending load reports nothing;
/// a card already on screen still closes and says so.
/// </summary>
public abstract class Advert
{
    internal readonly AdNetwork Network;
    internal int LoadTicket;          // a load's result counts only while it is still the advert's latest load

    public AdKind Kind { get; }
    public string UnitId { get; internal set; }
    public bool IsLoaded { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool IsLoading { get; internal set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    private protected Advert(AdNetwork network, AdKind kind, string unitId)
    {
        Network = network;
        Kind = kind;
        UnitId = unitId ?? "";
    }

    private protected void StartLoad(AdRequest request)
    {
        if (IsDestroyed) return;
        IsLoaded = false;
        IsLoading = true;
        LoadTicket++;
        Network.BeginLoad(this, request ?? throw new ArgumentNullException(nameof(request)));
    }

    private protected void StartShow()
    {
        if (IsDestroyed || !IsLoaded || Network.Covering) return;
        IsLoaded = false;   // an advert shows once
        Network.ShowNow(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = IsLoading = false;
        LoadTicket++;
        Network.Forget(this);
    }

    internal virtual void Raise(AdEvent e, string? message, string? rewardType, double amount)
    {
        switch (e)
        {
            case AdEvent.Loaded: Loaded?.Invoke(); break;
            case AdEvent.FailedToLoad: FailedToLoad?.Invoke(message ?? ""); break;
            case AdEvent.Opening: Opening?.Invoke(); break;
            case AdEvent.Closed: Closed?.Invoke(); break;
            case AdEvent.LeavingApplication: LeavingApplication?.Invoke(); break;
        }
    }

    public override string ToString() => $"{Kind} '{UnitId}'";
}

public enum AdEvent { Loaded, FailedToLoad, Opening, Closed, LeavingApplication, Started, Rewarded }

public sealed class BannerAd : Advert
{
    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>A new banner shows as soon as it has loaded; Hide takes it off until Show.</summary>
    public bool IsVisible { get; private set; } = true;

    internal BannerAd(AdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>True while the banner has an advert to show (it stays loaded while it is on screen).</summary>
    public bool HasAdvert => IsLoaded && !IsDestroyed;

    public void Load(AdRequest request) => StartLoad(request);
    public void Show() { if (!IsDestroyed) IsVisible = true; }
    public void Hide() { if (!IsDestroyed) IsVisible = false; }
}

public sealed class InterstitialAd : Advert
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, AdKind.Interstitial, unitId) { }

    public void Load(AdRequest request) => StartLoad(request);

    /// <summary>Puts the card on screen when it is loaded and no other card is; returns at once either way.</summary>
    public void Show() => StartShow();
}

/// <summary>The network's one rewarded video: loaded for a unit id with each request, shown once per load.</summary>
public sealed class RewardedVideoAd : Advert
{
    public event Action? Started;
    /// <summary>The reward's type and amount, when the video was watched to its end.</summary>
    public event Action<string, double>? Rewarded;

    internal RewardedVideoAd(AdNetwork network) : base(network, AdKind.RewardedVideo, "") { }

    public void Load(AdRequest request, string unitId)
    {
        if (IsDestroyed) return;
        UnitId = unitId ?? "";
        StartLoad(request);
    }

    public void Show() => StartShow();

    internal override void Raise(AdEvent e, string? message, string? rewardType, double amount)
    {
        if (e == AdEvent.Started) Started?.Invoke();
        else if (e == AdEvent.Rewarded) Rewarded?.Invoke(rewardType ?? "", amount);
        else base.Raise(e, message, rewardType, amount);
    }
}
