using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Effects;

/// <summary>
/// A loading screen: for <see cref="startDelay"/> seconds after the scene loads the bar fills and the
/// loading texts take turns; then the text and the bar go and the background fades to transparent, and
/// the screen removes itself.
/// </summary>
public sealed class KW_FadeTextureOut : Component
{
    public float loadingTextUpdate = 0.25f;
    public string[] loadingTextString = Array.Empty<string>();
    public Text? loadingText;
    public Image? loadingBar;
    public Image? backgroundImage;
    public SceneObject? loadingBarBackground;
    public float startDelay = 3f;
    public float fadeSpeed = 0.05f;
    public bool alphaWait = true;
    public float alpha = 1f;
    public float loadingTextUpdateTimer;
    public int index;
    public Rgba fadeColor;

    protected override void OnFrame()
    {
        float sinceLoad = Time.TimeSinceSceneStart;
        loadingTextUpdateTimer += Time.DeltaTime;
        if (sinceLoad <= startDelay && loadingBar is not null) loadingBar.fillAmount = startDelay > 0f ? sinceLoad / startDelay : 1f;
        if (!alphaWait && backgroundImage is not null)
        {
            alpha -= fadeSpeed * Time.DeltaTime;
            fadeColor = backgroundImage.color;
            fadeColor.a = alpha;
            backgroundImage.color = fadeColor;
        }
        if (loadingText is not null)
        {
            if (sinceLoad >= startDelay) FadeTextureOut();
            else if (loadingTextUpdateTimer >= loadingTextUpdate) NextText(loadingText);
        }
        if (alpha <= 0f) Runtime.DestroyNow(sceneObject);
    }

    private void NextText(Text text)
    {
        loadingTextUpdateTimer = 0f;
        if (loadingTextString.Length == 0) return;
        index++;
        if (index >= loadingTextString.Length) index = 0;
        text.text = loadingTextString[index];
    }

    /// <summary>Ends the loading phase: the text and the bar go, and the background starts to fade.</summary>
    public void FadeTextureOut()
    {
        alphaWait = false;
        if (loadingText is not null) Destroy(loadingText.sceneObject);
        loadingText = null;
        if (loadingBarBackground is not null) Destroy(loadingBarBackground);
        loadingBarBackground = null;
    }
}
