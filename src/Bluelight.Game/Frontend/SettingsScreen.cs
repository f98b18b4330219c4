/*
 * Builds the settings dialog and carries each change from a button to the engine, the settings
 * file and back to the screen. Build makes the dialog and Fill its pages; each row registers a
 * refresher, a closure that copies the current setting into its control. A press alters Settings
 * and calls Changed, which applies, saves and then runs the refreshers. Key rebinding spans
 * frames: StartWait notes the action and OnFrame takes the next key pressed. ProgressReset zeroes
 * the stored progress, and Credits reads and shows the notices file.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Storage;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Frontend;

/// <summary>
/// The settings dialog: sound, graphics, controls, privacy and about, one page at a time behind a row
/// of tabs. Every control is a button, so the keys and the gamepad reach all of it. Each change is
/// saved at once and, where it can be, heard or seen at once.
/// </summary>
public sealed class SettingsScreen : Component
{
    private const float RowHeight = 64f;
    /// <summary>
    /// Four rows and the three gaps between them: 4 * 64 + 30 = 286.
    /// </summary>
    private const float PageHeight = 4 * RowHeight + 3 * 10f;
    private const float VolumeStep = 0.1f;

    private static readonly Rgba ChosenTab = new(40, 110, 200);

    private static readonly string[] PageNames = ["Sound", "Graphics", "Controls", "Privacy", "About"];

    /// <summary>
    /// In the order of PageNames; a position here is the index that Page and ShowPage use.
    /// </summary>
    private readonly List<(Button Tab, SceneObject Page)> pages = [];
    /// <summary>
    /// Filled while the pages are built and run together by Refresh. A control without an entry
    /// here keeps the text it was built with.
    /// </summary>
    private readonly List<Action> refreshers = [];
    private Theme theme = Theme.Default;
    private DriveAction? waitingFor;
    /// <summary>
    /// False from StartWait until one frame has gone by, so that OnFrame ignores the press that
    /// began the wait.
    /// </summary>
    private bool waitedAFrame;

    /// <summary>The dialog; open it to show the settings.</summary>
    public Dialog Dialog { get; private set; } = null!;

    /// <summary>The confirmation asked before progress is wiped.</summary>
    public Dialog ResetConfirm { get; private set; } = null!;

    /// <summary>The line under the pages that answers the last action (a refused key, a withdrawn consent).</summary>
    public Label Message { get; private set; } = null!;

    /// <summary>The page shown, an index into the tabs.</summary>
    public int Page { get; private set; }

    /// <summary>The action waiting for its new key, if any.</summary>
    public DriveAction? WaitingFor => waitingFor;

    private PlayerSettings Settings => Engine.Settings;

    /// <summary>Builds the dialog closed under <paramref name="canvas"/>.</summary>
    public static SettingsScreen Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = new SettingsScreen();
        DialogBuilder b = Host.Ui.Screens.Dialog(canvas, "Settings").Width(1000);
        // Attached before the content is built, because the rows reach the engine and its settings
        // through this component.
        b.Root.AddComponent(screen);
        screen.theme = Host.Ui.Screens.ThemeOf(canvas);
        // Needed before Fill runs: AboutPage hangs the credits dialog on this dialog's parent. The
        // theme above is read there too, for colours and sizes.
        screen.Dialog = b.Dialog;
        b.OnBack(screen.Back);
        b.Content(body => screen.Fill(body));
        b.CloseButton("Done", primary: true, name: "SettingsDone");
        b.Hidden();
        screen.ResetConfirm = Host.Ui.Screens.Dialog(canvas, "Reset progress?", "ResetProgressDialog")
            .Text("Coins, cars and levels go back to a new game. This cannot be undone.")
            .CloseButton("Keep", name: "ResetKeep")
            .Button("Reset", screen.ResetProgress, name: "ResetYes", style: ButtonStyle.Danger)
            .Hidden();
        // Runs at each opening, so an old message, page or half-finished key change does not carry
        // over.
        b.Dialog.Opened += screen.OnOpened;
        return screen;
    }

    /// <summary>Opens the dialog on its first page.</summary>
    public void Open() => Dialog.Open();

    /// <summary>Shows page <paramref name="index"/> (0 sound … 4 about).</summary>
    public void ShowPage(int index)
    {
        // An index out of range goes to the nearest page, so 9 shows page 4. The pages must exist
        // first: with none, the upper bound would be -1 and Clamp would throw.
        Page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].Page.SetShown(i == Page);
            pages[i].Tab.Color = i == Page ? ChosenTab : theme.Neutral;
        }
    }

    private void OnOpened()
    {
        CancelWait();
        Message.Text = "";
        ShowPage(0);
        Refresh();
    }

    /// <summary>
    /// While a key is awaited, going back only ends the wait and the dialog stays open. OnFrame
    /// skips Escape for the same reason: it cancels and is not bound.
    /// </summary>
    private void Back()
    {
        if (waitingFor is not null)
        {
            CancelWait();
            Message.Text = "Key unchanged";
            Refresh();
            return;
        }

        Dialog.Close();
    }

    private void Fill(SceneObject body)
    {
        // Five tabs in a row; a portrait window is too narrow for that, so there they take two lines.
        Grid tabs = Host.Ui.Screens.Grid(body, PageNames.Length, new Vector2(170, 56), spacing: 10f, name: "Tabs");
        tabs.PortraitColumns = 3;
        tabs.FitHeight = true;
        for (int i = 0; i < PageNames.Length; i++)
        {
            // A copy for the closure. The loop variable is shared by all the lambdas and ends at
            // 5, which ShowPage would clamp to the last page for each tab.
            int index = i;
            Button tab = Host.Ui.Screens.Button(tabs.SceneObject, PageNames[i], () => ShowPage(index), name: PageNames[i] + "Tab").Sized(170, 56);
            // Every page as tall as the tallest, so the tabs stay put as the pages change.
            Stack column = Host.Ui.Screens.Column(body, 10f, name: PageNames[i] + "Page");
            column.Widget.Size = new Vector2(0, PageHeight);
            column.Align = StackAlign.Stretch;
            SceneObject page = column.SceneObject;
            pages.Add((tab, page));
        }

        // These indices must follow the order of PageNames, or a tab would open another tab's
        // page.
        SoundPage(pages[0].Page);
        GraphicsPage(pages[1].Page);
        ControlsPage(pages[2].Page);
        PrivacyPage(pages[3].Page);
        AboutPage(pages[4].Page);
        Message = Host.Ui.Screens.Text(body, "", name: "Message", color: theme.Gold);
        Message.Size = new Vector2(0, theme.BodySize);
    }

    private void SoundPage(SceneObject page)
    {
        VolumeRow(page, "Master", () => Settings.MasterVolume, v => Settings.MasterVolume = v);
        VolumeRow(page, "Music", () => Settings.MusicVolume, v => Settings.MusicVolume = v);
        VolumeRow(page, "Effects", () => Settings.EffectsVolume, v => Settings.EffectsVolume = v);
    }

    private void GraphicsPage(SceneObject page)
    {
        CycleRow(page, "Quality", () => Engine.Device.QualityLevels[CurrentQuality()], () =>
        {
            // Steps on from the level in force and wraps after the last. The first press also
            // turns an unset quality into a stored choice.
            Settings.Quality = (CurrentQuality() + 1) % Engine.Device.QualityLevels.Count;
            Engine.Device.QualityLevel = Settings.Quality.Value;
        });
        CycleRow(page, "Vsync", () => OnOff(Settings.VSync), () => Settings.VSync = !Settings.VSync);
        CycleRow(page, "Frame cap", () => Settings.FrameCap == 0 ? "None" : Settings.FrameCap.ToString(CultureInfo.InvariantCulture), () =>
        {
            // A cap that is not in the list gives -1, so the next press picks the first entry.
            int at = PlayerSettings.FrameCaps.ToList().IndexOf(Settings.FrameCap);
            Settings.FrameCap = PlayerSettings.FrameCaps[(at + 1) % PlayerSettings.FrameCaps.Count];
        });
        // Stepping by number needs the WindowMode values to run from 0 without gaps.
        CycleRow(page, "Window", () => Settings.WindowMode.ToString(), () =>
            Settings.WindowMode = (WindowMode)(((int)Settings.WindowMode + 1) % Enum.GetValues<WindowMode>().Length));
    }

    private void ControlsPage(SceneObject page)
    {
        CycleRow(page, "Steering", () => Settings.SteeringSensitivity.ToString("0.0×", CultureInfo.InvariantCulture), () =>
        {
            // Quarter steps from 0.5 to 1.5, then round again: 1.25 goes to 1.5, and 1.5 would
            // give 1.75, so it returns to 0.5. The limit of 1.51 leaves room for rounding in the
            // float.
            float next = Settings.SteeringSensitivity + 0.25f;
            Settings.SteeringSensitivity = next > 1.51f ? 0.5f : next;
        });
        CycleRow(page, "Vibration", () => OnOff(Settings.Vibration), () => Settings.Vibration = !Settings.Vibration);
        Grid keys = Host.Ui.Screens.Grid(page, 3, new Vector2(275, 56), spacing: 10f, name: "Keys");
        keys.PortraitColumns = 2;
        keys.FitHeight = true;
        // One button for each enum value, so a new DriveAction gets its button here without
        // further work.
        foreach (DriveAction action in Enum.GetValues<DriveAction>())
        {
            Button key = Host.Ui.Screens.Button(keys.SceneObject, "", () => StartWait(action), name: action + "Key");
            refreshers.Add(() => key.Caption = waitingFor == action ? $"{Spaced(action)}: press a key" : $"{Spaced(action)}: {Settings.Keys[action]}");
        }

        Host.Ui.Screens.Button(keys.SceneObject, "Default keys", () =>
        {
            // Ends any wait first; otherwise the next key pressed would be bound on top of the
            // defaults.
            CancelWait();
            Settings.Keys.Reset();
            Changed("Keys back to their defaults");
        }, name: "DefaultKeys");
    }

    private void PrivacyPage(SceneObject page)
    {
        CycleRow(page, "Analytics", () => OnOff(Settings.Analytics), () =>
        {
            Settings.Analytics = !Settings.Analytics;
            Engine.Analytics.Enabled = Settings.Analytics;
            // A file is opened only when analytics has just been turned on, none is open yet and
            // the device has a data folder.
            if (Settings.Analytics && Engine.Analytics.FilePath is null && Engine.Device.DataFolder is { } folder)
            {
                // Off since the start, so the file was never opened.
                Engine.Analytics.WriteTo(folder);
            }
        });
        Stack row = Row(page, "Consent");
        Host.Ui.Screens.Button(row.SceneObject, "Withdraw consent", WithdrawConsent, name: "WithdrawConsent").Sized(0, RowHeight).Flex = 1;
        Host.Ui.Screens.Button(row.SceneObject, "Reset progress", () => ResetConfirm.Open(), ButtonStyle.Danger, name: "ResetProgress").Sized(0, RowHeight).Flex = 1;
    }

    private void AboutPage(SceneObject page)
    {
        // These lines are written once, while the page is built, and have no refresher.
        string folder = Engine.Device.DataFolder ?? "(memory only)";
        Info(page, $"Bluelight {Engine.Device.AppVersion}");
        Info(page, "Log: " + Path.Combine(folder, "bluelight.log"));
        Info(page, "Progress: " + Path.Combine(folder, ProgressStore.FileName));
        Info(page, "Settings: " + Path.Combine(folder, SettingsFile.FileName));
        if (Credits.Lines() is { } lines)
        {
            Dialog credits = Credits.Build(Dialog.SceneObject.Parent!, lines);
            Host.Ui.Screens.Button(page, "Credits and licences", credits.Open, name: "CreditsButton").Sized(0, RowHeight);
        }
    }

    private void Info(SceneObject page, string text)
    {
        Label l = Host.Ui.Screens.Text(page, text, size: theme.SmallSize, color: theme.TextMuted, align: TextAlign.Left);
        l.Size = new Vector2(0, theme.SmallSize * 1.3f);
    }

    private Stack Row(SceneObject page, string name)
    {
        Stack row = Host.Ui.Screens.Row(page, 12f, name: name + "Row", fit: true);
        row.FitWidth = false;
        row.Align = StackAlign.Center;
        row.Widget.Size = new Vector2(0, RowHeight);
        return row;
    }

    private void Caption(Stack row, string caption)
    {
        Label l = Host.Ui.Screens.Text(row.SceneObject, caption, size: theme.BodySize, align: TextAlign.Left, name: "Caption");
        // A fixed width, so that the controls start at the same place in each row.
        l.Size = new Vector2(170, RowHeight);
    }

    private void VolumeRow(SceneObject page, string caption, Func<float> get, Action<float> set)
    {
        Stack row = Row(page, caption);
        Caption(row, caption);
        // Moves to a whole tenth, also from a value the slider left between two: 0.37 goes up to
        // 0.47 and rounds to 0.5, or down to 0.27 and rounds to 0.3. The clamp holds the ends at 0
        // and 1.
        void Step(float by)
        {
            set(MathF.Round(Math.Clamp(get() + by, 0f, 1f) * 10f) / 10f);
            Changed(null);
        }

        Host.Ui.Screens.Button(row.SceneObject, "-", () => Step(-VolumeStep), name: caption + "Down").Sized(80, RowHeight);
        var slider = new Slider { Min = 0f, Max = 1f, Size = new Vector2(0, 28), Flex = 1, FillColor = theme.Accent, Color = theme.Track };
        SceneObject holder = Engine.CreateObject(caption + "Slider", row.SceneObject);
        holder.AddComponent(slider);
        // Set while the refresher writes the slider, so that ValueChanged can tell this from the
        // player's drag. Without it a refresh could save the settings and start another refresh
        // from inside itself.
        bool refreshing = false;
        slider.ValueChanged += v =>
        {
            if (!refreshing)
            {
                set(v);
                Changed(null);
            }
        };
        Host.Ui.Screens.Button(row.SceneObject, "+", () => Step(VolumeStep), name: caption + "Up").Sized(80, RowHeight);
        Label value = Host.Ui.Screens.Text(row.SceneObject, "", size: theme.BodySize, name: "Value");
        value.Size = new Vector2(90, RowHeight);
        refreshers.Add(() =>
        {
            refreshing = true;
            slider.Value = get();
            refreshing = false;
            value.Text = (get() * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
        });
    }

    /// <summary>
    /// The button starts with no caption; show supplies it at each Refresh, the first one when the
    /// dialog opens. next only alters the setting, as applying and saving are left to Changed.
    /// </summary>
    private void CycleRow(SceneObject page, string caption, Func<string> show, Action next)
    {
        Stack row = Row(page, caption);
        Caption(row, caption);
        Button b = Host.Ui.Screens.Button(row.SceneObject, "", () =>
        {
            next();
            Changed(null);
        }, name: caption.Replace(" ", "", StringComparison.Ordinal) + "Choice");
        b.Sized(0, RowHeight).Flex = 1;
        refreshers.Add(() => b.Caption = show());
    }

    /// <summary>
    /// Quality is null until the player chooses one; until then the device's own level counts.
    /// </summary>
    private int CurrentQuality() => Settings.Quality ?? Engine.Device.QualityLevel;

    /// <summary>
    /// Pressing another action's button during a wait simply moves the wait to that action.
    /// </summary>
    private void StartWait(DriveAction action)
    {
        waitingFor = action;
        waitedAFrame = false;
        Message.Text = $"Press the new key for {Spaced(action).ToLowerInvariant()}; Escape keeps the old one";
        Refresh();
    }

    private void CancelWait() => waitingFor = null;

    protected override void OnFrame()
    {
        if (waitingFor is not { } action)
        {
            return;
        }

        // The key that pressed the button is still down in its own frame.
        if (!waitedAFrame)
        {
            waitedAFrame = true;
            return;
        }

        // The first pressed key in enum order wins if several go down in one frame, and the wait
        // ends there whether the key is accepted or refused.
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.Escape || !Engine.Input.WasPressed(k))
            {
                continue;
            }

            // Read before Rebind, which may change the bindings; the message below needs the key
            // the action had and the action that held the new one.
            Key before = Settings.Keys[action];
            // The cast to a nullable type makes FirstOrDefault return null when no other action
            // has the key. With the plain enum it would return the value 0, which could be taken
            // for a real action.
            DriveAction? other = Enum.GetValues<DriveAction>().Cast<DriveAction?>().FirstOrDefault(a => a != action && Settings.Keys[a!.Value] == k);
            // Rebind returns the reason for a refusal, or null on success. A refusal shows that
            // reason and skips Changed, so nothing is saved.
            if (Settings.Keys.Rebind(action, k) is { } refused)
            {
                Message.Text = refused;
                waitingFor = null;
                Refresh();
                return;
            }

            waitingFor = null;
            // If the action had A and takes D from steering right, this reads "D moved from steer
            // right, which now has A".
            Changed(other is { } o ? $"{k} moved from {Spaced(o).ToLowerInvariant()}, which now has {before}" : $"{Spaced(action)}: {k}");
            return;
        }
    }

    /// <summary>
    /// The agreement lives in the store and not in the settings, so this writes it directly and
    /// does not go through Changed.
    /// </summary>
    private void WithdrawConsent()
    {
        Engine.Store.SetInt(StoredKeys.PolicyAgreed, 0);
        Engine.Log.Information("consent withdrawn; the privacy screen asks again at the next start");
        Message.Text = "The privacy screen asks again at the next start";
    }

    /// <summary>Wipes the player's progress (not the privacy agreement) and starts the menu afresh.</summary>
    public void ResetProgress()
    {
        ResetConfirm.Close();
        Dialog.Close();
        // The store is wiped before the menu loads, so the new scene starts from the zeroed
        // values.
        ProgressReset.Run(Engine);
        // This is not the player's own volume, which Apply puts in PlayerVolume; the reset leaves
        // that setting alone.
        Engine.Audio.MasterVolume = 1f;
        Engine.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>
    /// The common end of a settings change. Refresh comes last so the controls show the values now
    /// in force; a null message leaves the line under the pages as it was.
    /// </summary>
    private void Changed(string? message)
    {
        Apply(Engine);
        Settings.Save();
        if (message is not null)
        {
            Message.Text = message;
        }

        Refresh();
    }

    private void Refresh()
    {
        foreach (Action r in refreshers)
        {
            r();
        }
    }

    /// <summary>Puts the settings that the game itself applies (volumes, analytics) into effect; the window applies its own.</summary>
    public static void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        PlayerSettings s = engine.Settings;
        engine.Audio.PlayerVolume = s.MasterVolume;
        engine.Audio.MusicVolume = s.MusicVolume;
        engine.Audio.EffectsVolume = s.EffectsVolume;
        engine.Analytics.Enabled = s.Analytics;
        // With no choice stored, the device keeps the level it has.
        if (s.Quality is { } q)
        {
            engine.Device.QualityLevel = q;
        }
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>
    /// Other actions show their enum name unchanged, so a new name of two words needs its own case
    /// here.
    /// </summary>
    private static string Spaced(DriveAction a) => a switch
    {
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        _ => a.ToString(),
    };
}

/// <summary>Wipes progress in one write: every key a fresh store would read as 0, the privacy agreement kept.</summary>
public static class ProgressReset
{
    // More ownership keys than there are cars, so one added later is wiped too.
    private const int CarKeys = 64;

    /// <summary>
    /// Collects 13 named keys and 64 car keys, 77 in all, and hands them to the store in a single
    /// call. A new kind of progress must be added to the list, or it survives a reset.
    /// </summary>
    public static void Run(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var entries = new List<(string, int)>
        {
            (StoredKeys.Cash, 0), (StoredKeys.SelectedVehicle, 0), (StoredKeys.FreeMode, 0), (StoredKeys.Transportation, 0),
            (StoredKeys.PoliceEscape, 0), (StoredKeys.Stunt, 0), (StoredKeys.StuntLevelSelected, 0), (StoredKeys.UnlockedStuntLevel, 0),
            (StoredKeys.Level, 0), (StoredKeys.LevelConditions, 0), (StoredKeys.AdsLoad, 0), (StoredKeys.FbRewarded, 0), (StoredKeys.InstaRewarded, 0),
        };
        for (int i = 0; i < CarKeys; i++)
        {
            entries.Add((StoredKeys.Car(i), 0));
        }

        engine.Store.SetInts([.. entries]);
        engine.Log.Information("progress reset by the player");
    }
}

/// <summary>The licences of what the game is built with, read from the notices file shipped beside the program.</summary>
public static class Credits
{
    /// <summary>The notices file's name beside the program.</summary>
    public const string FileName = "THIRD-PARTY-NOTICES.md";

    private const float ScrollStep = 300f;

    /// <summary>The file's lines, or null when it is not there (then there is no credits button).</summary>
    public static string[]? Lines()
    {
        // Looked up beside the program, so the folder the game was started from does not matter.
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        // A file that cannot be read counts as missing, so the settings dialog is still built,
        // only without its credits button.
        try
        {
            return File.Exists(path) ? File.ReadAllLines(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A dialog that scrolls through <paramref name="lines"/>; the up and down buttons scroll it for the keys and the pad.</summary>
    public static Dialog Build(SceneObject canvas, IReadOnlyList<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        Theme theme = Host.Ui.Screens.ThemeOf(canvas);
        // Assigned when the content is built. The Up and Down handlers capture the variable and
        // read it only when pressed.
        ScrollView list = null!;
        DialogBuilder b = Host.Ui.Screens.Dialog(canvas, "Credits and licences", "CreditsDialog").Width(1100);
        b.Content(body =>
        {
            list = Host.Ui.Screens.ScrollList(body, 4f, name: "CreditsList");
            list.Size = new Vector2(0, 380);
            foreach (string line in lines)
            {
                string text = Tidy(line);
                // Blank lines, code fences and table rules come back empty and take no room in the
                // list.
                if (text.Length == 0)
                {
                    continue;
                }

                // Headings are recognised on the raw line, because Tidy has already removed the #
                // marks from the text.
                Host.Ui.Screens.Text(list.SceneObject, text, size: theme.SmallSize, align: TextAlign.Left, color: line.StartsWith('#') ? theme.Gold : theme.TextMuted, bold: line.StartsWith('#'));
            }
        });
        b.Button("Up", () => list.ScrollBy(-ScrollStep, list.Engine.Input.ScreenSize), name: "CreditsUp");
        b.Button("Down", () => list.ScrollBy(ScrollStep, list.Engine.Input.ScreenSize), name: "CreditsDown");
        b.CloseButton("Close", primary: true, name: "CreditsClose");
        return b.Hidden();
    }

    // Markdown's marks read as noise on screen: a table row becomes its cells, a heading its words.
    private static string Tidy(string line)
    {
        string t = line.Trim();
        if (t.StartsWith("```", StringComparison.Ordinal) || t.StartsWith("|---", StringComparison.Ordinal))
        {
            return "";
        }

        // "| Library | MIT |" becomes "Library  ·  MIT"; empty cells are dropped, so they leave no
        // stray dots.
        if (t.StartsWith('|'))
        {
            return string.Join("  ·  ", t.Trim('|').Split('|').Select(c => c.Trim()).Where(c => c.Length > 0));
        }

        // "## Fonts" becomes "Fonts", and backticks vanish while the words between them stay.
        return t.TrimStart('#', ' ').Replace("`", "", StringComparison.Ordinal);
    }
}
