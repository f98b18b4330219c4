using System.Collections;
using System.Globalization;
using Bluelight.Game.Promo;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Frontend;

/// <summary>
/// The loading screen: loads the scene named <see cref="SceneName"/> in the background, shows how far
/// it got, and lets the player start it with the continue button once it is ready.
/// </summary>
public sealed class LoadScene : Component
{
    public Label? ProgressText;
    public Slider? loadingslider;
    public SceneObject ContinueButton = null!;
    public SceneObject Loadingtext = null!;

    /// <summary>The scene to load; set by whoever sends the player here, and kept for the whole run.</summary>
    public static string SceneName = "";

    private SceneLoadOperation? asyncLoad;

    protected override void OnStart() => StartRoutine(LoadAsync());

    public void ContinueLoadScene()
    {
        if (asyncLoad is not null)
        {
            asyncLoad.AllowActivation = true;
        }
    }

    public void oPENlINK(string link) => StoreLinks.Open(Engine, link);

    /// <summary>The percentage shown for a raw progress: progress ÷ 0.9, clamped, in whole percent.</summary>
    public static string PercentText(float progress) =>
        ((int)(Fraction(progress) * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    public static float Fraction(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    private IEnumerator LoadAsync()
    {
        if (string.IsNullOrEmpty(SceneName) || Engine.Scenes.Find(SceneName) is null)
        {
            // A loading screen with nothing to load would wait for ever: back to the menu instead.
            Log.Error("loading screen: no scene named '{Scene}' to load; going to the main menu", SceneName);
            Engine.Scenes.Load(GameScenes.MainMenu);
            yield break;
        }

        asyncLoad = Engine.Scenes.LoadInBackground(SceneName, allowActivation: false);
        if (asyncLoad is null)
        {
            Engine.Scenes.Load(GameScenes.MainMenu);
            yield break;
        }

        while (!asyncLoad.IsDone)
        {
            float p = Fraction(asyncLoad.Progress);
            if (ProgressText is not null)
            {
                ProgressText.Text = PercentText(asyncLoad.Progress);
            }

            if (loadingslider is not null)
            {
                loadingslider.Value = p;
            }

            if (asyncLoad.Progress >= 0.9f)
            {
                Loadingtext.Hide();
                ContinueButton.Show();
            }

            yield return null;
        }
    }
}
