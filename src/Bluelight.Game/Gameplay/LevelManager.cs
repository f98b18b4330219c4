/*
 * Lists the stunt levels that stored progress has unlocked and starts the one picked. Enabling the
 * list hides the level numbers, then reveals them from the store; a pick is checked against the
 * same value and recorded in PlayChoice before GamePlay starts. UnlockNext raises that value.
 */
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Storage;

namespace Bluelight.Game.Gameplay;

/// <summary>The stunt level list: shows the unlocked levels and starts the one picked.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The highest value "unlockedStuntLevel" is still raised from.</summary>
    public const int LastRaisedLevel = 20;

    /// <summary>
    /// Paired by index with LevelNum, which needs at least as many entries.
    /// </summary>
    public SceneObject[] lockImages = [];
    public SceneObject[] LevelNum = [];
    public SceneObject? loadingPanel;
    public SceneObject? StuntTimer;

    protected override void OnEnabled()
    {
        foreach (SceneObject n in LevelNum)
        {
            n.Hide();
        }

        levelCheck();
    }

    public void levelCheck()
    {
        int unlocked = Engine.Store.GetInt(StoredKeys.UnlockedStuntLevel);
        for (int j = 0; j < lockImages.Length; j++)
        {
            // Inclusive, counting from 0: a stored 2 opens entries 0, 1 and 2.
            if (unlocked >= j)
            {
                lockImages[j].Hide();
                LevelNum[j].Show();
            }
        }
    }

    public void selectLevel(int LevelNumber)
    {
        if (Engine.Store.GetInt(StoredKeys.UnlockedStuntLevel) >= LevelNumber)
        {
            PlayChoice.For(Engine).ChooseStuntLevel(LevelNumber);
            gotoGameplay();
        }
    }

    public void gotoGameplay()
    {
        SceneObject.Hide();
        FindRunning<GamePlay>()?.StuntMode();
        StuntTimer?.Show();
    }

    /// <summary>Completing the highest unlocked level unlocks the next one.</summary>
    public static void UnlockNext(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int unlocked = store.GetInt(StoredKeys.UnlockedStuntLevel);
        // Replaying an older level changes nothing: with 5 stored, selected 5 stores 6 but
        // selected 3 leaves 5. The last raise is from 20 to 21.
        if (unlocked <= LastRaisedLevel && store.GetInt(StoredKeys.StuntLevelSelected) == unlocked)
        {
            store.SetInt(StoredKeys.UnlockedStuntLevel, unlocked + 1);
        }
    }
}
