using Bluelight.Host.Rendering;

namespace Bluelight.Host.Ui;

/// <summary>
/// The look of every widget: colours, the two weights of the one type face, text sizes and the
/// sizes of buttons, panels and gaps, in reference pixels. A canvas carries one; builders and the
/// window's drawing read it.
/// </summary>
public sealed record Theme
{
    /// <summary>The game's own look: bright accents over dark, slightly see-through panels.</summary>
    public static readonly Theme Default = new();

    // ---- Fonts (files in assets/fonts) ----

    public string RegularFont { get; init; } = "DejaVuSans.ttf";

    public string BoldFont { get; init; } = "DejaVuSans-Bold.ttf";

    // ---- Colours ----

    /// <summary>The main action: warm yellow.</summary>
    public Rgba Accent { get; init; } = new(255, 204, 40);

    public Rgba OnAccent { get; init; } = new(36, 28, 8);

    /// <summary>A second accent for actions beside the main one (rewards, watch-a-video).</summary>
    public Rgba Secondary { get; init; } = new(0, 196, 220);

    public Rgba OnSecondary { get; init; } = new(6, 30, 40);

    /// <summary>Every other button.</summary>
    public Rgba Neutral { get; init; } = new(72, 84, 112);

    public Rgba OnNeutral { get; init; } = new(240, 244, 255);

    public Rgba Danger { get; init; } = new(228, 72, 60);

    public Rgba OnDanger { get; init; } = Rgba.White;

    /// <summary>Dialog and card panels: dark, slightly see-through.</summary>
    public Rgba PanelFill { get; init; } = new(18, 24, 42, 226);

    public Rgba PanelBorder { get; init; } = new(255, 255, 255, 38);

    public Rgba Shadow { get; init; } = new(0, 0, 0, 90);

    /// <summary>Laid over the game behind an open dialog.</summary>
    public Rgba Dim { get; init; } = new(4, 8, 20, 150);

    public Rgba Text { get; init; } = new(245, 247, 255);

    public Rgba TextMuted { get; init; } = new(184, 196, 224);

    public Rgba Title { get; init; } = Rgba.White;

    /// <summary>Coins and stars.</summary>
    public Rgba Gold { get; init; } = new(255, 196, 20);

    /// <summary>The ring round the button that has the keyboard or gamepad focus.</summary>
    public Rgba Focus { get; init; } = Rgba.White;

    public Rgba Track { get; init; } = new(12, 18, 32, 190);

    // ---- Text sizes ----

    public float TitleSize { get; init; } = 56f;

    public float HeadingSize { get; init; } = 40f;

    public float BodySize { get; init; } = 28f;

    public float ButtonTextSize { get; init; } = 32f;

    public float SmallSize { get; init; } = 22f;

    public float HudSize { get; init; } = 36f;

    // ---- Sizes ----

    public float ButtonHeight { get; init; } = 84f;

    public float ButtonWidth { get; init; } = 260f;

    public float ButtonRadius { get; init; } = 18f;

    public float PanelRadius { get; init; } = 26f;

    public float DialogWidth { get; init; } = 680f;

    /// <summary>Inside panels.</summary>
    public float Padding { get; init; } = 36f;

    /// <summary>Between widgets in a stack or grid.</summary>
    public float Spacing { get; init; } = 18f;

    public float IconSize { get; init; } = 44f;

    /// <summary>The fill and text colours of a button of a style.</summary>
    public (Rgba Fill, Rgba Text) ButtonColors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Accent, OnAccent),
        ButtonStyle.Secondary => (Secondary, OnSecondary),
        ButtonStyle.Danger => (Danger, OnDanger),
        _ => (Neutral, OnNeutral),
    };
}
