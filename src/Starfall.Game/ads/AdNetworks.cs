using Starfall.Engine.Ads;

namespace Starfall.Game.Ads;

/// <summary>Which advertising network a run talks to: offline unless the player chose the house network.</summary>
public static class AdNetworks
{
    /// <summary>The store key of the player's choice: "offline" or "house".</summary>
    public const string StoreKey = "ads";
    public const string Offline = "offline", House = "house";

    public static bool IsKnown(string name) => name is Offline or House;

    /// <summary>The command line's choice, which is also kept for later runs; else the stored one; else offline.</summary>
    public static AdNetwork Choose(string? asked, IKeyValueStore store, DebugLog log)
    {
        if (asked != null && IsKnown(asked) && store.GetString(StoreKey, Offline) != asked) store.SetString(StoreKey, asked);
        string name = asked ?? store.GetString(StoreKey, Offline);
        if (name == House) return new HouseAdNetwork(new HouseAdLook());
        if (name != Offline)
            log.LogWarning($"the stored advert network '{name}' is not one of {Offline}, {House}; no adverts are shown");
        return new OfflineAdNetwork();
    }
}
