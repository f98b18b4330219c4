/*
 * Builds the stunt level dialog together with the LevelManager that serves it. Each level gets a
 * backing slot, a clickable tile and a padlock plate on the same spot; the manager receives the
 * tiles and the plates as two arrays that share the level's zero-based index. The back key and the
 * Back button both just hide the root.
 */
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
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "StuntLevelselection", "STUNT LEVELS", new Vector2(980, 560), new Rgba(170, 90, 230), upright: new Vector2(640, 820));
        // Set afterwards because the action needs the root, which exists only once Dialog has
        // returned.
        root.GetComponent<Dialog>()!.BackAction = root.Hide;
        var manager = new LevelManager { StuntTimer = stuntTimer };
        var lockImages = new SceneObject[levels];
        var numbers = new SceneObject[levels];
        var tiles = new Button[levels];
        const int perRow = 8, perUprightRow = 5;
        const float pitch = 112f, tileSize = 98f;
        for (int i = 0; i < levels; i++)
        {
            // A copy for each pass: the click lambda would otherwise share i and, after the loop,
            // see its final value.
            int level = i;
            // Rows of eight; a short last row sits in the middle.
            int inRow = Math.Min(perRow, levels - (i / perRow * perRow));
            // With 10 levels, i = 9 is in a row of 2: x = (1 - 0.5) * 112 = 56 and y = 118 + 1 *
            // 112 = 230. Three rows end at 440, but a fourth would reach 552 and run into the Back
            // button, so this layout holds 24 levels.
            var at = new Vector2((i % perRow - (inRow - 1) / 2f) * pitch, 118 + i / perRow * pitch);
            int inUprightRow = Math.Min(perUprightRow, levels - (i / perUprightRow * perUprightRow));
            var upright = new Vector2((i % perUprightRow - (inUprightRow - 1) / 2f) * pitch, 118 + i / perUprightRow * pitch);
            Image back = ScreenKit.Add(panel, $"Slot {i + 1}", new Image { Sprite = ScreenKit.ButtonShape, Color = new Rgba(34, 44, 70), RaycastTarget = false });
            back.Place(new Vector2(0.5f, 0), at, new Vector2(tileSize, tileSize), new Vector2(0.5f, 0));
            back.Upright(upright);
            Button tile = ScreenKit.Button(panel, $"Level {i + 1}", (i + 1).ToString(CultureInfo.InvariantCulture), Look.Primary, new Vector2(0.5f, 0), at, new Vector2(tileSize, tileSize), () => manager.selectLevel(level));
            tile.Upright(upright);
            // Replaces the 34 the kit picks for buttons at least 80 high; hidden objects are
            // searched too, so the label is found even while it is not showing.
            tile.SceneObject.GetComponentInChildren<Label>(includeHidden: true)!.FontSize = 44;
            numbers[i] = tile.SceneObject;
            // The lock plate: the course's number, dimmed, under a padlock.
            SceneObject padlock = ScreenKit.Object(panel, $"Lock {i + 1}");
            ScreenKit.Text(padlock, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 22, ScreenKit.Muted, new Vector2(0.5f, 0), at + new Vector2(0, 64), new Vector2(tileSize, 28), bold: true).Upright(upright + new Vector2(0, 64));
            Icon lockIcon = ScreenKit.Add(padlock, "Padlock", new Icon { Kind = IconKind.Lock, Color = ScreenKit.Muted });
            lockIcon.Place(new Vector2(0.5f, 0), at + new Vector2(0, 14), new Vector2(46, 46), new Vector2(0.5f, 0));
            lockIcon.Upright(upright + new Vector2(0, 14));
            lockImages[i] = padlock;
            tiles[i] = tile;
        }

        // Handed over before the manager is attached, so it has both arrays from its first
        // callback.
        manager.lockImages = lockImages;
        manager.LevelNum = numbers;
        root.AddComponent(manager);
        ScreenKit.Button(panel, "Back", "BACK", Look.Neutral, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(300, 72), root.Hide);
        return (root, manager, tiles);
    }
}
