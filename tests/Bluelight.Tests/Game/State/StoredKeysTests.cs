/*
 * Pins the text of the storage keys, both the numbered car keys and the fixed ones, so that a
 * changed constant fails here.
 */
using Bluelight.Game.State;

namespace Bluelight.Tests.Game.State;

public sealed class StoredKeysTests
{
    /// <summary>
    /// The numbers with two and three digits show that the index is neither padded nor cut.
    /// </summary>
    [Theory]
    [InlineData(0, "Car0")]
    [InlineData(7, "Car7")]
    [InlineData(10, "Car10")]
    [InlineData(12, "Car12")]
    [InlineData(105, "Car105")]
    public void Car_keys_are_the_index_in_plain_decimal(int index, string key) => Assert.Equal(key, StoredKeys.Car(index));

    [Fact]
    public void Key_texts_are_what_stored_progress_holds()
    {
        // Players' stores hold these exact texts; a renamed constant would orphan their progress.
        string[] keys =
        [
            StoredKeys.Cash, StoredKeys.SelectedVehicle, StoredKeys.FreeMode, StoredKeys.Transportation,
            StoredKeys.PoliceEscape, StoredKeys.Stunt, StoredKeys.StuntLevelSelected, StoredKeys.UnlockedStuntLevel,
            StoredKeys.Level, StoredKeys.LevelConditions, StoredKeys.AdsLoad, StoredKeys.PolicyAgreed,
            StoredKeys.FbRewarded, StoredKeys.InstaRewarded, StoredKeys.Sound,
        ];
        // The lists are compared by position and letter case, so a new key must go at the same
        // place in both.
        Assert.Equal(
            [
                "Cash", "SelectedVehicle", "FreeMode", "transportation", "PoliceEscape", "Stunt", "StuntLevelSelected",
                "unlockedStuntLevel", "Level", "levelConditions", "adsload", "PolicyAgreed", "fbrewarded", "instarewarded", "sound",
            ],
            keys);
    }
}
