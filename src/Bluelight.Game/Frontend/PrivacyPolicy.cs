using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Game.Frontend;

/// <summary>
/// The consent screen. A player who agreed on an earlier start goes straight on; otherwise the
/// screen stays until the player agrees (continue) or leaves (quit), and the agreement is recorded
/// only when continue is pressed.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    public const string PrivacyPolicyLink = PromoSettings.PrivacyPage;

    protected override void OnStart()
    {
        if (Engine.Store.GetInt(StoredKeys.PolicyAgreed) == 1)
        {
            SceneObject.Hide();
            LoadNext();
        }
    }

    public void OnClickContinueButton()
    {
        LoadNext();
        Engine.Store.SetInt(StoredKeys.PolicyAgreed, 1);
        Log.Information("the privacy terms were accepted");
        SceneObject.Hide();
    }

    public void OnClickQuitButton() => Engine.Device.Quit();

    public void OnClickPrivayButton() => StoreLinks.Open(Engine, PrivacyPolicyLink);

    private void LoadNext() => Engine.Scenes.Load(Engine.Scenes.Active!.BuildIndex + 1);
}
