using KwRacer.Engine.Objects;

namespace KwRacer.Game.Garage;

/// <summary>The title screen's buttons: Play goes to the garage; the promotion buttons hand over to the platform.</summary>
public sealed class MainMenuScript : Component
{
    public const string GarageSceneName = "Garage";

    /// <summary>The running game's first title screen; later ones leave it alone.</summary>
    public static MainMenuScript? Instance => GarageSession.Current.titleScreen;

    protected override void OnCreate() => GarageSession.Of(Runtime).titleScreen ??= this;

    protected override void OnDestroyed()
    {
        GarageSession session = GarageSession.Of(Runtime);
        if (session.titleScreen == this) session.titleScreen = null;
    }

    public void Play() => Runtime.Scenes.LoadScene(GarageSceneName);

    public void Rate() => OpenEmptyLink();
    public void more() => OpenEmptyLink();
    public void setting() => OpenEmptyLink();
    public void Policy() => OpenEmptyLink();
    public void WatchVideo() => OpenEmptyLink();
    public void DailyReward() => OpenEmptyLink();

    private void OpenEmptyLink() => Runtime.Promotion.OpenUrl("");
}
