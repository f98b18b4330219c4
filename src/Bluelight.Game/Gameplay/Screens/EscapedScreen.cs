using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Police Escape's win: the stars the player got away with, the bonus, the best escape, and again.</summary>
public static class EscapedScreen
{
    public static (SceneObject Root, EscapeResult Result) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Label? coins = null;
        Label? best = null;
        DialogBuilder dialog = Host.Ui.Screens.Dialog(canvas, "ESCAPED!", "EscapedDialogue")
            .Text("You shook off the police.", "Line")
            .Content(body =>
            {
                // The bonus in the middle of the line, like the builder's own coin figure, while the
                // text lines keep the body's full width to wrap in.
                Stack row = Host.Ui.Screens.Row(body, name: "Bonus Row");
                row.Justify = StackAlign.Center;
                row.Widget.Size = new System.Numerics.Vector2(0, 52);
                coins = Host.Ui.Screens.Coins(row.SceneObject, 0, "Bonus");
                best = Host.Ui.Screens.Text(body, "", name: "Best", color: GameWidgets.Gold, bold: true);
                best.Size = new System.Numerics.Vector2(0, 34);
            })
            .Button("TRY AGAIN", game.Restart, primary: true, name: "Restart")
            .Button("MODES", game.Next_, name: "Modes")
            .Button("MENU", game.Home, name: "Home")
            // The world stands behind a result: the back key must not close it onto a frozen game.
            .KeepBackKey()
            .Hidden();
        var result = new EscapeResult { Line = dialog.Body.SceneObject.Children[0].GetComponent<Label>(), Coins = coins, Best = best };
        dialog.Root.AddComponent(result);
        return (dialog.Root, result);
    }
}

/// <summary>Words the ESCAPED! dialog with the escape just made.</summary>
public sealed class EscapeResult : Component
{
    public Label? Line;
    public Label? Coins;
    public Label? Best;

    public void Fill(int stars, int bonus, bool newBest, int best)
    {
        if (Line is not null)
        {
            Line.Text = $"You shook off the police with {Starred(stars)} on your tail.";
        }

        if (Coins is not null)
        {
            Coins.Text = "+" + Host.Ui.Screens.FormatCoins(bonus);
        }

        if (Best is not null)
        {
            Best.Text = newBest ? "NEW BEST ESCAPE!" : $"Best escape: {Starred(best)}";
        }
    }

    private static string Starred(int stars) => stars == 1 ? "1 star" : $"{stars} stars";
}
