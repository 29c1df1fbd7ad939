using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Myra.Graphics2D.UI;
using Image = Myra.Graphics2D.UI.Image;

namespace Cellarium.UI;

/// <summary>
/// The first screen: the saved worlds one at a time (description and mini-map) with buttons to step through them,
/// open or delete one, and after the last save the form that creates a new world. The newest save (by the time it was
/// last saved) comes first; the buttons that would step past either end are shown disabled. Pressing the back key
/// twice within one second quits the game.
/// </summary>
public class StartMenuView : BaseView
{
    public const string InfoFile = SaveFolder.InfoFile;
    public const string MiniMapFile = SaveFolder.MiniMapFile;

    /// <summary>What the back key is called where the game runs: the Escape key, or a phone's back button.</summary>
    public static string BackKeyName => Application.deviceType == DeviceType.Handheld ? Luang.Text("Menu.BackKey") : "Esc";

    /// <summary>The message after a first press of the back key; the footer names the key the same way.</summary>
    public static string QuitHint => Luang.Format("Menu.QuitHint", BackKeyName);

    public static string QuitFooter => Luang.Format("Menu.QuitFooter", BackKeyName);

    /// <summary>The game's name and version, as the footer and the log's first line name them.</summary>
    public static string VersionText => Luang.Format("Menu.Version", Program.Version);

    /// <summary>Animator parameters and states of the menu.</summary>
    public const string CreateParameter = "Create";
    public const string FaceParameter = "Face";
    public const string LeftSaveState = "LeftSave";
    public const string RightSaveState = "RightSave";

    /// <summary>How far (pixels) a save card slides in from, and how long it takes.</summary>
    private const int SlideDistance = 150;
    private const float SlideSeconds = 0.28f;

    /// <summary>Width of the description column of a save card (pixels).</summary>
    private const int DetailsWidth = 440;

    public Image? MiniMap;

    /// <summary>The picture shown when there is none (the creation slot, or a save without a readable mini-map).</summary>
    public Texture2D NoneMiniMap = Placeholders.NoMiniMap;

    /// <summary>The Info.xml paths of the saves, in listing order.</summary>
    public string[] saves = Array.Empty<string>();

    public Label? saveInfo;

    public ViewAnimator animator = new();

    /// <summary>Seconds left in which a second back-key press quits.</summary>
    public float time;

    /// <summary>The selected slot: a save's index, or the number of saves for the creation slot.</summary>
    public int saveIndex;

    public WorldCreateView worldCreate = null!;

    private SceneObject savesObject = null!;
    private SceneObject createObject = null!;
    private Tween slide = null!;
    private Label? slotText;
    private Button? previousButton;
    private Button? nextButton;
    private Widget? helpButton;
    private Container? footerPanel;

    /// <summary>The description shown for the selected save.</summary>
    public string SaveInfoText { get; private set; } = string.Empty;

    /// <summary>The picture shown in the mini-map frame.</summary>
    public Texture2D ShownMiniMap { get; private set; } = Placeholders.NoMiniMap;

    /// <summary>Whether the selected save's Info.xml could be read when it was shown.</summary>
    public bool SaveReadable { get; private set; }

    /// <summary>Whether "previous" and "next" lead anywhere from the selected save (their buttons are disabled if not).</summary>
    public bool CanGoLeft => saveIndex > 0 && saveIndex < saves.Length;

    public bool CanGoRight => saveIndex < saves.Length - 1;

    public static StartMenuView Create()
    {
        var obj = new SceneObject(nameof(StartMenuView));
        obj.SetActive(false);
        var screen = new Panel();
        if (ViewStyle.HasUI)
        {
            screen.Background = ViewStyle.Brush(ViewStyle.Backdrop);
        }
        obj.AddComponent(new UIElement(screen));
        return obj.AddComponent<StartMenuView>();
    }

    public override void Init()
    {
        base.Init();
        var column = new SceneObject("Column", gameObject);
        column.AddComponent(new UIElement(new VerticalStackPanel
        {
            Spacing = 22,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        }));

        var header = new SceneObject("Header", column);
        var headerPanel = new VerticalStackPanel { Spacing = 4, HorizontalAlignment = HorizontalAlignment.Center };
        header.AddComponent(new UIElement(headerPanel));

        var content = new SceneObject("Content", column);
        content.AddComponent(new UIElement(new Panel { Width = 900, Height = 440, HorizontalAlignment = HorizontalAlignment.Center }));

        savesObject = new SceneObject("Saves", content);
        var savesPanel = new VerticalStackPanel { Spacing = 18, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        savesObject.AddComponent(new UIElement(savesPanel));
        slide = savesObject.AddComponent<Tween>();

        createObject = new SceneObject("WorldCreate", content);
        var form = new VerticalStackPanel { Spacing = 14, Width = 720, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        createObject.AddComponent(new UIElement(form));
        worldCreate = createObject.AddComponent<WorldCreateView>();
        worldCreate.menu = this;

        var footer = new SceneObject("Footer", column);
        var footerPanel = new HorizontalStackPanel { Spacing = 20, HorizontalAlignment = HorizontalAlignment.Center };
        footer.AddComponent(new UIElement(footerPanel));
        var sound = new SceneObject("AudioSetting", footer);
        sound.AddComponent<AudioSetting>().Build(sound);

        if (ViewStyle.HasUI)
        {
            BuildHeader(headerPanel);
            BuildSaves(savesPanel);
            ViewStyle.Frame(form, padding: 32);
            helpButton = ViewStyle.KeyButton("Menu.SettingsAndHelp", OpenHelpFile, width: 200);
            footerPanel.Widgets.Insert(0, helpButton);
            footerPanel.Widgets.Add(ViewStyle.KeyButton("Setting.Language", OnClickLanguage, width: 260));
            this.footerPanel = footerPanel;
            var hint = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.MutedText);
            Luang.Bind(hint, () => hint.Text = QuitFooter + "      " + VersionText);
            hint.HorizontalAlignment = HorizontalAlignment.Center;
            var hintObject = new SceneObject("Hint", column);
            hintObject.AddComponent(new UIElement(hint));
        }
        worldCreate.Create(form);

        AddEvent(MsgEvent.LuangChanged, OnLuangChanged);
        animator.BindBool(CreateParameter, ShowCreate);
        animator.BindState(LeftSaveState, () => SlideIn(-SlideDistance));
        animator.BindState(RightSaveState, () => SlideIn(SlideDistance));
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        if (helpButton != null && footerPanel != null)
        {
            // Offered only when there is a settings view to open.
            ViewStyle.Offer(footerPanel, helpButton, GameApp.Instance.ViewManager.ViewActive((int)ViewKey.SettingView), 0);
        }
        saveIndex = 0;
        // The form never keeps what was typed into it before the menu was left.
        worldCreate.Init();
        ReadAllSave();
        if (saves.Length > 0)
        {
            animator.SetBool(CreateParameter, false);
            SetSaveInfo();
        }
        else
        {
            animator.SetBool(CreateParameter, true);
        }
        OnClockLeftSave();
    }

    /// <summary>
    /// Lists the saves: the direct subfolders of the persistent data folder that hold a save's files (not the siblings a
    /// save is written into), the most recently saved first (the world just played is the one a player looks for).
    /// Saves of the same time keep folder-name order, and damaged ones (an Info.xml missing, or one that cannot be
    /// read) go last: they are listed with the reason, so the player knows where a world went and can delete it.
    /// </summary>
    public void ReadAllSave()
    {
        var found = new List<(string file, long saved)>();
        try
        {
            string root = PersistentData.path;
            if (Directory.Exists(root))
            {
                // A save cut off by a crash is finished or undone first, so each folder is one whole save.
                SaveSwap.RecoverAll(root);
                var folders = Directory.GetDirectories(root);
                // Save folders are named by their creation time in hexadecimal, so name order is age order on
                // every platform (some list folders in no particular order).
                Array.Sort(folders, StringComparer.Ordinal);
                foreach (var folder in folders)
                {
                    string info = folder + InfoFile;
                    if (!SaveSwap.IsSideFolder(folder) && SaveFolder.LooksLikeSave(folder))
                    {
                        found.Add((info, TryReadInfo(info, out var read, out _) ? read.datatime : long.MinValue));
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 无法列出存档: " + e.Message);
        }
        // A stable sort: equal times stay in folder-name order.
        saves = found.OrderByDescending(s => s.saved).Select(s => s.file).ToArray();
    }

    /// <summary>
    /// Shows the selected save's description and mini-map; false at the creation slot. A save whose Info.xml cannot
    /// be read says so instead of a description, and can still be deleted.
    /// </summary>
    public bool SetSaveInfo()
    {
        ShowSlot();
        if (saveIndex >= saves.Length)
        {
            ShowMiniMap(NoneMiniMap);
            return false;
        }
        string file = saves[saveIndex];
        if (TryReadInfo(file, out var info, out string error))
        {
            SaveReadable = true;
            ShowInfo(info.ToString(), info.name);
        }
        else
        {
            SaveReadable = false;
            ShowInfo(Luang.Text("Menu.InfoUnreadable") + "\n" + error, null);
        }
        ShowMiniMap(ReadMiniMap(FolderOf(file)) ?? NoneMiniMap);
        return true;
    }

    public void OnClockLeftSave()
    {
        if (saves.Length == 0)
        {
            animator.SetBool(CreateParameter, true);
            return;
        }
        animator.SetBool(CreateParameter, false);
        if (saveIndex > 0)
        {
            if (saveIndex < saves.Length)
            {
                animator.Play(LeftSaveState);
            }
            saveIndex--;
        }
        SetSaveInfo();
    }

    public void OnClockRightSave()
    {
        if (saveIndex < saves.Length)
        {
            saveIndex++;
        }
        if (saveIndex < saves.Length)
        {
            animator.Play(RightSaveState);
            SetSaveInfo();
            return;
        }
        animator.SetBool(CreateParameter, true);
        SetSaveInfo();
    }

    public void OnClockLastSave()
    {
        if (saveIndex != saves.Length)
        {
            saveIndex = saves.Length;
            animator.SetBool(CreateParameter, true);
            SetSaveInfo();
        }
    }

    /// <summary>
    /// Opens the selected save in the game menu. A save whose Info.xml cannot be read cannot be opened (it is the only
    /// source of the world's size and options): the player is told why and stays here.
    /// </summary>
    public void OnClockReadSave()
    {
        if (saveIndex >= saves.Length)
        {
            return;
        }
        string file = saves[saveIndex];
        if (!SaveFolder.TryReadInfo(FolderOf(file), out var info, out string error, new SaveValues("Info.xml", SaveValues.MinWorldSize)))
        {
            Log.Error("[IO] 读取存档失败 " + file + ": " + error);
            OpenView(ViewKey.MessageView, new object[] { Luang.Text("Save.ReadFailed"), Luang.Text("Menu.CannotOpen") + "\n" + error });
            return;
        }
        Log.Info("[IO] 读取存档成功" + file);
        info.path = FolderOf(file);
        info.createNew = false;
        // Close first: when the world cannot be loaded, the game menu opens this menu again and it must stay open.
        CloseView(ViewKey.StartMenuView);
        OpenView(ViewKey.GameMenuView, new object[] { info });
    }

    /// <summary>Asks before deleting: a deleted world cannot be brought back.</summary>
    public void ConfirmDeleteSave()
    {
        if (saveIndex >= saves.Length)
        {
            return;
        }
        string name = TryReadInfo(saves[saveIndex], out var info, out _) && !string.IsNullOrEmpty(info.name) ? info.name : Luang.Text("Menu.ThisSave");
        OpenView(ViewKey.MessageView, new object[]
        {
            Luang.Text("Menu.DeleteSave"),
            Luang.Format("Menu.DeleteQuestion", name),
            new MessageView.Option(Luang.Text("Menu.Delete"), OnClockDeleteSave),
            new MessageView.Option(MessageView.CancelText, () => { }),
        });
    }

    /// <summary>Deletes the selected save's folder with everything in it and shows the save before it.</summary>
    public void OnClockDeleteSave()
    {
        if (saveIndex >= saves.Length)
        {
            return;
        }
        string folder = FolderOf(saves[saveIndex]);
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be deleted stays listed, so the player can see it is still there and try again.
            Log.Error("[IO] 删除存档失败 " + folder + ": " + e.Message);
            OpenView(ViewKey.MessageView, new object[] { Luang.Text("Menu.DeleteFailed"), e.Message });
            return;
        }
        var rest = new List<string>(saves);
        rest.RemoveAt(saveIndex);
        saves = rest.ToArray();
        OnClockLeftSave();
    }

    public void OpenHelpFile() => OpenView(ViewKey.SettingView, Array.Empty<object>());

    /// <summary>The footer's language button: the next language of the list, for the whole interface at once.</summary>
    public void OnClickLanguage()
    {
        var languages = LuangManager.Languages;
        string next = languages[(Array.IndexOf(languages, GameApp.Instance.LuangManager.Language) + 1) % languages.Length];
        try
        {
            GameApp.Instance.SurviveManager.SettingLanguage(next);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 设置无法保存: " + e.Message);
        }
    }

    /// <summary>The save card's description is put together from parts: it is written again in the new language.</summary>
    private void OnLuangChanged(string language)
    {
        if (gameObject.activeInHierarchy && saveIndex < saves.Length)
        {
            SetSaveInfo();
        }
    }

    protected override void Update()
    {
        // A press that a dialog takes (the delete question) is the dialog's, not a first step toward quitting.
        if (time > 0f)
        {
            time -= Time.deltaTime;
            if (BackKeyDown)
            {
                Application.Quit();
            }
        }
        else if (BackKeyDown)
        {
            OpenView(ViewKey.LogView, new object[] { QuitHint });
            time = 1f;
        }
        // Enter starts the world the creation form describes, from its name box too, as a form is sent.
        if (Input.GetKeyDown(KeyCode.Return) && !DialogShown && animator.GetBool(CreateParameter))
        {
            Input.UseKey(KeyCode.Return);
            worldCreate.OnClockSandStart();
        }
    }

    protected override void LateUpdate()
    {
        if (animator.GetInteger(FaceParameter) != 0)
        {
            animator.SetInteger(FaceParameter, 0);
        }
    }

    private static string FolderOf(string infoFile) =>
        infoFile.EndsWith(InfoFile, StringComparison.Ordinal) ? infoFile[..^InfoFile.Length] : Path.GetDirectoryName(infoFile) ?? infoFile;

    private static bool TryReadInfo(string file, out WorldInfo info, out string error)
        => SaveFolder.TryReadInfo(FolderOf(file), out info, out error);

    private static Texture2D? ReadMiniMap(string folder)
    {
        try
        {
            string file = folder + MiniMapFile;
            return File.Exists(file) ? Texture2D.FromPng(BoundedFile.ReadAllBytes(file, SaveFolder.MaxMiniMapBytes)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Shows a description. Its first line is the world's name, which may be longer than the card is wide: it is cut
    /// to fit with "…" and the whole name goes into the tooltip, so the lines below keep their places.
    /// </summary>
    private void ShowInfo(string text, string? name)
    {
        SaveInfoText = text;
        if (saveInfo == null)
        {
            return;
        }
        string shown = text.TrimEnd('\n');
        saveInfo.Tooltip = null;
        if (!string.IsNullOrEmpty(name) && shown.StartsWith(name, StringComparison.Ordinal))
        {
            string fitted = ViewStyle.Ellipsize(name, ViewStyle.TextSize, DetailsWidth);
            if (fitted != name)
            {
                shown = fitted + shown[name.Length..];
                saveInfo.Tooltip = name;
            }
        }
        saveInfo.Text = shown;
    }

    private void ShowMiniMap(Texture2D picture)
    {
        if (ShownMiniMap != picture && ShownMiniMap != NoneMiniMap)
        {
            // The previous save's picture is not shown again; free its device copy.
            ShownMiniMap.Dispose();
        }
        ShownMiniMap = picture;
        if (MiniMap != null)
        {
            MiniMap.Renderable = new TextureImage(picture);
        }
    }

    private void ShowSlot()
    {
        if (slotText != null)
        {
            slotText.Text = saveIndex < saves.Length
                ? Luang.Format("Menu.Slot", saveIndex + 1, saves.Length)
                : string.Empty;
        }
        if (previousButton != null && nextButton != null)
        {
            previousButton.Enabled = CanGoLeft;
            nextButton.Enabled = CanGoRight;
        }
    }

    private void ShowCreate(bool create)
    {
        if (create && !createObject.activeSelf)
        {
            // Whatever was typed into the form last time is gone: it opens with a fresh default name.
            worldCreate.Init();
        }
        savesObject.SetActive(!create);
        createObject.SetActive(create);
        worldCreate.ShowBack(saves.Length > 0);
    }

    private void SlideIn(int fromX)
    {
        slide.Slide(fromX, 0, 0, 0, SlideSeconds);
        slide.Fade(0.2f, 1f, SlideSeconds);
    }

    private void BuildHeader(VerticalStackPanel header)
    {
        var title = ViewStyle.Label("Cellarium", ViewStyle.TitleSize, ViewStyle.Accent);
        title.HorizontalAlignment = HorizontalAlignment.Center;
        header.Widgets.Add(title);
        var subtitle = ViewStyle.KeyLabel("Menu.Subtitle", ViewStyle.TextSize, ViewStyle.MutedText);
        subtitle.HorizontalAlignment = HorizontalAlignment.Center;
        header.Widgets.Add(subtitle);
    }

    private void BuildSaves(VerticalStackPanel savesPanel)
    {
        var card = new HorizontalStackPanel { Spacing = 28, HorizontalAlignment = HorizontalAlignment.Center };
        ViewStyle.Frame(card, ViewStyle.CardColor, padding: 24);
        slide.target = card;

        var mapFrame = new Panel { Width = 264, Height = 264, VerticalAlignment = VerticalAlignment.Center };
        mapFrame.Background = ViewStyle.Brush(ViewStyle.PanelEdge);
        MiniMap = new Image
        {
            Width = 256,
            Height = 256,
            ResizeMode = ImageResizeMode.Stretch,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Renderable = new TextureImage(NoneMiniMap),
        };
        mapFrame.Widgets.Add(MiniMap);
        card.Widgets.Add(mapFrame);

        var details = new VerticalStackPanel { Spacing = 14, Width = DetailsWidth };
        slotText = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.MutedText);
        details.Widgets.Add(slotText);
        saveInfo = ViewStyle.Label(string.Empty, ViewStyle.TextSize, wrap: true);
        saveInfo.Height = 170;
        details.Widgets.Add(saveInfo);
        var actions = new HorizontalStackPanel { Spacing = 18 };
        actions.Widgets.Add(ViewStyle.KeyButton("Menu.OpenSave", OnClockReadSave, width: 190, textColor: ViewStyle.Accent));
        actions.Widgets.Add(ViewStyle.KeyButton("Menu.DeleteSave", ConfirmDeleteSave, width: 170, textColor: ViewStyle.Danger));
        details.Widgets.Add(actions);
        card.Widgets.Add(details);
        savesPanel.Widgets.Add(card);

        var nav = new HorizontalStackPanel { Spacing = 18, HorizontalAlignment = HorizontalAlignment.Center };
        previousButton = ViewStyle.KeyButton("Menu.Previous", OnClockLeftSave, width: 170);
        nextButton = ViewStyle.KeyButton("Menu.Next", OnClockRightSave, width: 170);
        nav.Widgets.Add(previousButton);
        nav.Widgets.Add(nextButton);
        // The creation form is the card after the last save; this button goes straight there.
        nav.Widgets.Add(ViewStyle.KeyButton("WorldCreate.Title", OnClockLastSave, width: 170, textColor: ViewStyle.Accent));
        savesPanel.Widgets.Add(nav);
    }
}
