using System.Globalization;
using Starfall.Engine.Ads;

namespace Starfall.Game.Ads;

#pragma warning disable CS8981 // the game's own name for its ad manager

/// <summary>A callback of the reward hook: no argument, no result.</summary>
public delegate void GiveReward();

/// <summary>
/// The one ad manager: owns the banner, the interstitial and the rewarded video of the advertising network,
/// lives through scene changes, and answers every event of the network with one line in the debug log.
/// A later copy removes its own object, but still asks for an interstitial and a rewarded video.
/// </summary>
public sealed class admanager : Component
{
    public static admanager? instance;

    public BannerAd? bannerView;
    public InterstitialAd? interstitial;
    public RewardedVideoAd? rewardBasedVideo;

    // settings: the scene may set others; the rewarded unit is the network's public test unit
    public string appID = "starfall-desktop";
    public string androidBannerID = "starfall/banner";
    public string androidIntersititialID = "starfall/interstitial";
    public string androidRewardedAdID = AdNetwork.TestRewardedUnit;

    /// <summary>The reward hook. Nothing in the game subscribes; the rewarded event and ShowRewardBasedVideo clear it.</summary>
    public event GiveReward? reward;

    /// <summary>Whether anything is subscribed to the reward hook (the hook itself can only be read from here).</summary>
    public bool HasReward => reward != null;

    AdNetwork Ads => engine.Ads;

    protected override void Start()
    {
        Ads.Initialize(appID);
        rewardBasedVideo = Ads.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeavingApplication += HandleRewardBasedVideoLeftApplication;

        if (!instance.IsAlive())
        {
            instance = this;
            engine.DontDestroyOnLoad(gameObject);
            RequestBanner();
        }
        else Destroy(gameObject);

        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Ads.CreateBanner(androidBannerID, AdSize.Smart, AdPosition.Bottom);
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleAdFailedToLoad;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeavingApplication += HandleAdLeftApplication;
        bannerView.Load(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Ads.CreateInterstitial(androidIntersititialID);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeavingApplication += HandleInterstitialLeftApplication;
        interstitial.Load(CreateAdRequest());
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.Load(CreateAdRequest(), androidRewardedAdID);

    public AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice("SIMULATOR")
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(AdGender.Male)
        .SetBirthday(new DateOnly(1985, 1, 1))
        .SetChildDirected(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    /// <summary>How often the game asked for an interstitial, shown or not (tests and reports).</summary>
    public int InterstitialsAsked;

    /// <summary>Shows the interstitial if it has loaded; either way a fresh one starts loading. Returns at once.</summary>
    public void ShowInterstitial()
    {
        InterstitialsAsked++;
        if (interstitial != null && interstitial.IsLoaded)
        {
            interstitial.Show();
            RequestInterstitial();
        }
        else
        {
            RequestInterstitial();
            Log("Interstitial is not ready yet");
        }
    }

    public void ShowRewardBasedVideo()
    {
        reward = null;
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded)
        {
            rewardBasedVideo.Show();
            RequestRewardBasedVideo();
        }
        else
        {
            RequestRewardBasedVideo();
            Log("Reward based video ad is not ready yet");
        }
    }

    public void showBanner() => bannerView?.Show();
    public void hideBanner() => bannerView?.Hide();

    void Log(string line) => engine.Log.Debug(line);

    // ---- banner ----
    public void HandleAdLoaded() => Log("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(string message) => Log("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => Log("HandleAdOpened event received");
    public void HandleAdClosed() => Log("HandleAdClosed event received");
    public void HandleAdLeftApplication() => Log("HandleAdLeftApplication event received");

    // ---- interstitial ----
    public void HandleInterstitialLoaded() => Log("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(string message) => Log("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Log("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed() => Log("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication() => Log("HandleInterstitialLeftApplication event received");

    // ---- rewarded video ----
    public void HandleRewardBasedVideoLoaded() => Log("HandleRewardBasedVideoLoaded event received");
    public void HandleRewardBasedVideoFailedToLoad(string message) => Log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    public void HandleRewardBasedVideoOpened() => Log("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted() => Log("HandleRewardBasedVideoStarted event received");
    public void HandleRewardBasedVideoClosed() => Log("HandleRewardBasedVideoClosed event received");
    public void HandleRewardBasedVideoLeftApplication() => Log("HandleRewardBasedVideoLeftApplication event received");

    public void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        // plain decimal digits, never an exponent
        Log("HandleRewardBasedVideoRewarded event received for " + amount.ToString("0.###############", CultureInfo.InvariantCulture) + " " + type);
        reward = null;
    }

    /// <summary>Puts the manager's object into the scene being built, unless a manager already lives: the first scene of a run holds it.</summary>
    public static void PlaceInScene(GameEngine e)
    {
        if (instance.IsAlive()) return;
        e.CreateObject("admanager").AddComponent<admanager>();
    }
}
