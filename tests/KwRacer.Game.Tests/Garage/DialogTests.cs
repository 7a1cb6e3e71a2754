/*
 * Loads the main menu and the garage, collects the modal windows and checks that each has an
 * opaque box and that the quit question starts on its No button.
 */
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Scenes;

namespace KwRacer.Game.Tests.Garage;

public sealed class DialogTests : GarageFixture
{
    /// <summary>Every object of the scene, hidden ones too.</summary>
    private IEnumerable<SceneObject> Everything() => Runtime.AllObjects();

    [Theory]
    [InlineData(MainMenuScene.SceneName)]
    [InlineData(GarageScene.SceneName)]
    public void QuestionsAndNoticesAreOpaqueAndTheQuitQuestionOpensOnStay(string scene)
    {
        Runtime.Scenes.LoadSceneNow(scene);
        Host.Step(3);
        UiWindow[] modals = Everything().Select(o => o.GetComponent<UiWindow>()).OfType<UiWindow>().Where(w => w.modal).ToArray();
        Assert.NotEmpty(modals);
        foreach (UiWindow window in modals)
        {
            // The box is the window's first direct child with an image; a modal without one throws
            // here and fails the test.
            Image box = window.transform.Children.Select(c => c.sceneObject.GetComponent<Image>()).OfType<Image>().First();
            Assert.True(box.color.a >= 1f, $"{window.sceneObject.name}'s box lets what lies behind show through (alpha {box.color.a})");
        }
        // Single demands exactly one quit question in the scene.
        UiWindow quit = modals.Single(w => w.sceneObject.name == "Quit Confirm Window");
        Assert.Equal("No Button", quit.firstSelected!.sceneObject.name);
    }
}
