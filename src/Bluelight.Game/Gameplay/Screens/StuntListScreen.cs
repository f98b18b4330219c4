/*
 * Builds the stunt level dialog under the given canvas and wires it to a LevelManager. A click on
 * a tile passes its zero-based index to that manager, which also holds the stunt timer object and
 * the padlocks and tile objects in the same index order. The manager sits on the dialog's root,
 * and leaving the dialog only hides that root.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The stunt level list: one tile per course in a grid, locked ones under a padlock plate.</summary>
public static class StuntListScreen
{
    private static readonly Vector2 TileSize = new(98, 98);

    public static (SceneObject Root, LevelManager Levels, Button[] Tiles) Build(SceneObject canvas, int levels, SceneObject stuntTimer)
    {
        var dialog = GameDialog.Build(canvas, "StuntLevelselection", "STUNT LEVELS", new Rgba(170, 90, 230), width: 980);
        dialog.Root.GetComponent<Dialog>()!.BackAction = dialog.Root.Hide;
        var manager = new LevelManager { StuntTimer = stuntTimer };
        var lockImages = new SceneObject[levels];
        var numbers = new SceneObject[levels];
        var tiles = new Button[levels];
        // Rows of eight, five in a portrait window; a short last row sits in the middle.
        Grid grid = Host.Ui.Screens.Grid(dialog.Body.SceneObject, columns: 8, TileSize, spacing: 14f, name: "Levels");
        grid.PortraitColumns = 5;
        grid.FitHeight = true;
        grid.CentreLastRow = true;
        for (int i = 0; i < levels; i++)
        {
            // The click handler captures this copy because a for loop's i is one shared variable
            // that ends at levels; the tile showing 3 thus selects index 2.
            int level = i;
            (_, Button tile, SceneObject padlock) = PlayWidgets.LevelTile(grid.SceneObject, i + 1, TileSize, () => manager.selectLevel(level));
            numbers[i] = tile.SceneObject;
            MedalBadges.OnTile(tile, level);
            lockImages[i] = padlock;
            tiles[i] = tile;
        }

        // Both arrays are set before the manager is added to the root, so its component callbacks
        // there find them filled.
        manager.lockImages = lockImages;
        manager.LevelNum = numbers;
        dialog.Root.AddComponent(manager);
        dialog.Button("Back", "BACK", Look.Neutral, new Vector2(300, 72), dialog.Root.Hide);
        return (dialog.Root, manager, tiles);
    }
}
