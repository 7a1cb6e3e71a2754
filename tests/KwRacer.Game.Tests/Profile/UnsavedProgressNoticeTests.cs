using KwRacer.Engine.Hosting;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;

namespace KwRacer.Game.Tests;

public sealed class UnsavedProgressNoticeTests : ProfileFixture
{
    private static Text? Shown(GameRuntime runtime) => runtime.Find(UnsavedProgressNotice.PanelName)?.GetComponentInChildren<Text>();

    [Fact]
    public void AProfileThatCannotBeWrittenIsAnnouncedOnScreenAtTheFirstSaveOnlyAndPlayKeepsTheValue()
    {
        // A profile inside a file cannot be made: the game plays on with a store that saves nothing.
        string blocker = Path.Combine(Path.GetDirectoryName(ProfilePath)!, "not a folder");
        File.WriteAllText(blocker, "");
        Preferences.UseFile(Path.Combine(blocker, "profile.db"));
        var host = new HeadlessHost(GameBoot.CreateRuntime(seed: 1));
        host.Runtime.Scenes.LoadSceneNow(OpenWorldScene.SceneName);
        host.Step(2);
        Assert.Null(Shown(host.Runtime));

        KWS_ProfileStore.SetCurrency(500);
        host.Step(1);
        Text notice = Assert.IsType<Text>(Shown(host.Runtime));
        Assert.Contains("not being saved", notice.text);
        Assert.Contains(Preferences.ProfilePath, notice.text);
        Assert.Equal(500, KWS_ProfileStore.GetCurrency());

        // It stays over a scene change, leaves after a few seconds, and later saves (the garage makes some as it
        // opens) do not bring it back.
        host.Runtime.Scenes.LoadSceneNow(GarageScene.SceneName);
        host.Step(1);
        Assert.NotNull(Shown(host.Runtime));
        host.RunFor(UnsavedProgressNotice.ShowSeconds);
        Assert.Null(Shown(host.Runtime));
        KWS_ProfileStore.SetCurrency(600);
        host.Step(1);
        Assert.Null(Shown(host.Runtime));
    }

    [Fact]
    public void ASavingProfileShowsNoNotice()
    {
        var host = new HeadlessHost(GameBoot.CreateRuntime(seed: 1));
        host.Runtime.Scenes.LoadSceneNow(GarageScene.SceneName);
        KWS_ProfileStore.SetCurrency(500);
        host.Step(2);
        Assert.Null(Shown(host.Runtime));
    }
}
