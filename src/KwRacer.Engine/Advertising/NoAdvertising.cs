namespace KwRacer.Engine;

/// <summary>The game's advertising service: it has no adverts, so it logs each request and answers that none is available.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public AdvertAnswer Request(AdvertRequest request)
    {
        Log.Info($"Advertising: {request} requested; no advert available.");
        return AdvertAnswer.NoAdvertAvailable;
    }
}
