namespace Starfall.Engine.Ads;

/// <summary>
/// The default: no network at all. Every load fails at once with "no network", so no advert is ever shown,
/// and the request is dropped unread; nothing leaves the machine.
/// </summary>
public sealed class OfflineAdNetwork : AdNetwork
{
    public const string NoNetwork = "no network";

    public override string Name => "offline";

    protected internal override void BeginLoad(Advert ad, AdRequest request) => Fail(ad, TicketOf(ad), NoNetwork);
}
