using System.Globalization;
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The stunt level list: one tile per course, locked ones under a padlock plate.</summary>
public static class StuntListScreen
{
    public static (SceneObject Root, LevelManager Levels, Button[] Tiles) Build(SceneObject canvas, int levels, SceneObject stuntTimer)
    {
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "StuntLevelselection", "STUNT LEVELS", new Vector2(980, 560), new Rgba(170, 90, 230));
        var manager = new LevelManager { StuntTimer = stuntTimer };
        var lockImages = new SceneObject[levels];
        var numbers = new SceneObject[levels];
        var tiles = new Button[levels];
        const int perRow = 8;
        const float pitch = 112f, tileSize = 98f;
        for (int i = 0; i < levels; i++)
        {
            int level = i;
            var at = new Vector2((i % perRow - (perRow - 1) / 2f) * pitch, 118 + i / perRow * pitch);
            Image back = ScreenKit.Add(panel, $"Slot {i + 1}", new Image { Sprite = ScreenKit.ButtonShape, Color = new Rgba(34, 44, 70), RaycastTarget = false });
            back.Place(new Vector2(0.5f, 0), at, new Vector2(tileSize, tileSize), new Vector2(0.5f, 0));
            Button tile = ScreenKit.Button(panel, $"Level {i + 1}", (i + 1).ToString(CultureInfo.InvariantCulture), Look.Primary, new Vector2(0.5f, 0), at, new Vector2(tileSize, tileSize), () => manager.selectLevel(level));
            tile.SceneObject.GetComponentInChildren<Label>(includeHidden: true)!.FontSize = 44;
            numbers[i] = tile.SceneObject;
            Label padlock = ScreenKit.Text(panel, $"Lock {i + 1}", "LOCKED", 18, ScreenKit.Muted, new Vector2(0.5f, 0), at + new Vector2(0, 40), new Vector2(tileSize, 24), bold: true);
            lockImages[i] = padlock.SceneObject;
            tiles[i] = tile;
        }

        manager.lockImages = lockImages;
        manager.LevelNum = numbers;
        root.AddComponent(manager);
        ScreenKit.Button(panel, "Back", "BACK", Look.Neutral, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(300, 72), root.Hide);
        return (root, manager, tiles);
    }
}
