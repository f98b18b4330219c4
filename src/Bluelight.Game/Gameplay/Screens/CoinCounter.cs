/*
 * Polls the coin balance every frame and rewrites the label only when the figure has changed.
 */
using System.Globalization;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Shows the coin balance.</summary>
public sealed class CoinCounter : Component
{
    public Label? Figure;
    /// <summary>
    /// Starts at a value no ordinary balance has, so even zero is written.
    /// </summary>
    private int shown = int.MinValue;

    protected override void OnFrame()
    {
        int cash = CoinAccount.For(Engine).Balance;
        if (cash != shown && Figure is not null)
        {
            shown = cash;
            Figure.Text = cash.ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
