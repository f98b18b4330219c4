using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Promo;

/// <summary>
/// Builds promotion tiles for screens: a framed picture of one feed entry with its title on a band,
/// pressed to open the entry's link. A tile is waiting (an empty slot) until its entry has a picture.
/// </summary>
public static class PromoTiles
{
    /// <summary>Size of one tile in reference pixels: a 16:10 picture in a white frame.</summary>
    public static readonly Vector2 TileSize = new(256, 176);

    private const float Border = 8f;

    // The tile's texts: the smallest size that still reads in a phone-sized window.
    private const float TextSize = 24f;
    private static readonly Rgba FrameColor = new(250, 248, 240);
    private static readonly Rgba ShadowColor = new(0, 0, 0, 80);
    private static readonly Rgba SlotColor = new(206, 212, 222);
    private static readonly Rgba BandColor = new(12, 18, 34, 190);
    private static readonly Rgba PillColor = new(255, 204, 40);
    private static readonly Rgba PillText = new(34, 30, 20);

    /// <summary>
    /// One tile of feed entry <paramref name="cpId"/> under <paramref name="parent"/> (a canvas or a
    /// widget), placed at <paramref name="anchor"/> + <paramref name="position"/>. Makes sure a feed runs.
    /// Returns the tile's component; its object's widget (<c>tile.GetComponent&lt;Image&gt;()</c>) can be placed again.
    /// </summary>
    public static LoadCp Tile(Engine engine, SceneObject parent, int cpId, Vector2 anchor, Vector2 position, string? caption = null, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        PromoFeed.EnsureRunning(engine);
        caption ??= PromoFeed.TitleOf(cpId) ?? "";
        Vector2 size = TileSize * scale;

        // The root is the tile's soft shadow; the frame sits on it, lifted a little.
        SceneObject root = engine.CreateObject($"PromoTile{cpId}", parent);
        var shadow = new Image { Sprite = Sprite.Rounded, Color = ShadowColor, RaycastTarget = false };
        root.AddComponent(shadow);
        shadow.Place(anchor, position, size);

        SceneObject frameObject = engine.CreateObject("Frame", root);
        var frame = new Image { Sprite = Sprite.Rounded, Color = FrameColor, RaycastTarget = false };
        frameObject.AddComponent(frame);
        frame.Stretch();
        frame.Position = new Vector2(0, -4 * scale);

        SceneObject slotObject = engine.CreateObject("Waiting", frameObject);
        var slot = new Image { Sprite = Sprite.Rect, Color = SlotColor, RaycastTarget = false };
        slotObject.AddComponent(slot);
        slot.Stretch(Border * scale);
        // While waiting, the slot names the game and shows three dots where the picture will be.
        SceneObject waitingTitle = engine.CreateObject("Title", slotObject);
        var waitingLabel = new Label { Text = caption, FontSize = TextSize * scale, Bold = true, Color = new Rgba(120, 128, 142), Outline = false, Wrap = false };
        waitingTitle.AddComponent(waitingLabel);
        waitingLabel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -16 * scale), new Vector2(size.X - 4 * Border * scale, 32 * scale));
        for (int d = -1; d <= 1; d++)
        {
            SceneObject dot = engine.CreateObject("Dot", slotObject);
            var dotImage = new Image { Sprite = Sprite.Circle, Color = new Rgba(150, 158, 172), RaycastTarget = false };
            dot.AddComponent(dotImage);
            dotImage.Place(new Vector2(0.5f, 0.5f), new Vector2(d * 16 * scale, 20 * scale), new Vector2(9, 9) * scale);
        }

        // The picture's object carries the button, and its first child (the title band) shows with it.
        SceneObject pictureObject = engine.CreateObject($"PromoPicture{cpId}", frameObject);
        var button = new Button { Sprite = Sprite.Rect, Color = new Rgba(0, 0, 0, 0), Interactable = false };
        pictureObject.AddComponent(button);
        var picture = new RawImage { Color = Rgba.White };
        pictureObject.AddComponent(picture);
        button.Stretch(Border * scale);
        picture.Stretch(Border * scale);

        SceneObject band = engine.CreateObject("Caption", pictureObject);
        var bandImage = new Image { Sprite = Sprite.Rect, Color = BandColor, RaycastTarget = false };
        band.AddComponent(bandImage);
        bandImage.AnchorMin = new Vector2(0, 1);
        bandImage.AnchorMax = new Vector2(1, 1);
        bandImage.Pivot = new Vector2(0.5f, 1);
        bandImage.Position = Vector2.Zero;
        bandImage.Size = new Vector2(0, 42 * scale);

        // The name has the band to itself, so that it reads at full size in a small window.
        SceneObject title = engine.CreateObject("Title", band);
        var titleLabel = new Label { Text = caption, FontSize = TextSize * scale, Bold = true, Color = Rgba.White, Outline = false, Wrap = false };
        title.AddComponent(titleLabel);
        titleLabel.Stretch(6 * scale);

        // The play mark sits on the picture's corner, just above the band.
        SceneObject pill = engine.CreateObject("Play", band);
        var pillImage = new Image { Sprite = Sprite.Rounded, Color = PillColor, RaycastTarget = false };
        pill.AddComponent(pillImage);
        pillImage.Place(new Vector2(1, 0), new Vector2(-7 * scale, -7 * scale), new Vector2(92 * scale, 36 * scale), new Vector2(1, 1));
        SceneObject pillTextObject = engine.CreateObject("Text", pill);
        var pillLabel = new Label { Text = "PLAY", FontSize = TextSize * scale, Bold = true, Color = PillText, Outline = false, Wrap = false };
        pillTextObject.AddComponent(pillLabel);
        pillLabel.Stretch();
        band.Hide();

        var tile = new LoadCp { CpID = cpId, YourRawImage = picture };
        root.AddComponent(tile);
        root.AddComponent(new HoverFrame { Frame = frame, Button = button });
        button.OnClick(tile.OpenLink);
        return tile;
    }

    /// <summary>
    /// A row of tiles for feed entries <paramref name="first"/> onwards (all of the settings' entries
    /// by default), centred on <paramref name="anchor"/> + <paramref name="position"/> of <paramref name="parent"/>.
    /// </summary>
    public static IReadOnlyList<LoadCp> Row(Engine engine, SceneObject parent, Vector2 anchor, Vector2 position, int count = -1, int first = 0, float scale = 1f, float gap = 24f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (count < 0)
        {
            count = Math.Max(0, PromoSettings.FeedEntries.Count - first);
        }

        float step = (TileSize.X + gap) * scale;
        float start = -(count - 1) * step / 2f;
        var tiles = new List<LoadCp>(count);
        for (int i = 0; i < count; i++)
        {
            tiles.Add(Tile(engine, parent, first + i, anchor, position + new Vector2(start + i * step, 0), scale: scale));
        }

        return tiles;
    }

    /// <summary>Lights the frame in the accent colour while the pointer is over a tile that can be pressed.</summary>
    private sealed class HoverFrame : Component
    {
        public Image Frame = null!;
        public Button Button = null!;

        protected override void OnFrame() =>
            Frame.Color = !Button.Interactable ? FrameColor : Button.IsPressed ? PillColor.Scale(0.85f) : Button.IsHovered ? PillColor : FrameColor;
    }
}
