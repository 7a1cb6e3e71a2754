/*
 * Loads each menu scene against a copy of the data folder whose car catalogue is damaged, and
 * checks that an error screen appears with its quit button selected and working.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Resources;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Tests.Garage;

public sealed class BrokenCatalogueTests : GarageFixture
{
    [Theory]
    [InlineData("Main Menu")]
    [InlineData("Garage")]
    public void ADamagedCarCatalogueShowsAnErrorScreenInsteadOfCrashing(string scene)
    {
        string original = DataAssets.AssetRoot;
        string root = Directory.CreateTempSubdirectory("kwracer-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "data"));
            foreach (string file in Directory.GetFiles(Path.Combine(original, "data")))
                File.Copy(file, Path.Combine(root, "data", Path.GetFileName(file)));
            // The text is still valid JSON, but the count is a word, so reading it into the
            // catalogue fails.
            File.WriteAllText(Path.Combine(root, "data", "PlayableVehicles.json"), "{ \"numberOfCars\": \"six\" }");
            DataAssets.AssetRoot = root;

            Assert.True(Runtime.Scenes.LoadSceneNow(scene));
            Host.Step(3);
            Assert.Contains("could not be read", Runtime.Find("Error Text")!.GetComponent<Text>()!.text);
            Assert.Equal("Quit Button", Runtime.EventSystem!.Selected!.sceneObject.name);
            Tap(KeyCode.Return);
            Assert.True(Runtime.QuitRequested);
        }
        finally
        {
            // The asset root is process-wide, so it is restored even when a check fails, and
            // before the folder it points to is deleted.
            DataAssets.AssetRoot = original;
            Directory.Delete(root, recursive: true);
        }
    }
}
