using System.Globalization;
using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// Frames a world being played: opening it with a world descriptor places the camera, opens the world's views,
/// starts the world manager and shows the start dialog whose confirmation starts world time. While the world runs it
/// pans and zooms the camera (about the point under the pointer); the back key (or the menu button) toggles the pause
/// menu with save, help, exit and resume. Leaving a world that changed since it was last saved asks whether to save
/// it first.
/// </summary>
public class GameMenuView : BaseView
{
    public const float CameraDepth = -10f;

    /// <summary>The menu button's width and its distance from the window's top right corner, in UI pixels.</summary>
    public const int MenuButtonWidth = 110;

    public const int MenuButtonMargin = 16;

    /// <summary>The pause menu; shown only while paused.</summary>
    public SceneObject SetMenu = null!;

    /// <summary>The current world's width and height.</summary>
    public Vector2 worldSize;

    public static string LeaveTitle => Luang.Text("GameMenu.Leave");

    public static string SaveAndLeaveText => Luang.Text("GameMenu.SaveAndLeave");

    public static string LeaveWithoutSavingText => Luang.Text("GameMenu.DontSave");

    private Widget? helpButton;
    private Container? menuPanel;

    /// <summary>
    /// Whether the world changed since it was opened or last saved: world time ran, or cells, food or species were
    /// added. Leaving such a world asks whether to save it first.
    /// </summary>
    public bool ChangedSinceSave { get; private set; }

    public static GameMenuView Create()
    {
        var obj = new SceneObject(nameof(GameMenuView));
        obj.SetActive(false);
        // No background: clicks outside the view's own controls reach the world.
        obj.AddComponent(new UIElement(new Panel { ZIndex = 50 }));
        return obj.AddComponent<GameMenuView>();
    }

    public override void Init()
    {
        base.Init();
        AddEvent(SceneEvent.DragCellWorld, MovingCamera);
        AddEvent(MsgEvent.ScaleCellWorld, ScaleCamera);
        AddEvent(MsgEvent.UpdateTime, MarkChanged);
        AddEvent(MsgEvent.AddCell, _ => MarkChanged());
        AddEvent(MsgEvent.AddFood, _ => MarkChanged());
        AddEvent(MsgEvent.DNAArrayUpData, _ => MarkChanged());
        AddEvent(MsgEvent.SecondTime, CountToAutosave);
        // The views' shared switch of world time, followed here as the scene driver follows it (the player's own pause
        // is a switch of its own), so the pause menu knows whether it stopped time or found it stopped.
        AddEvent(MsgEvent.StartTime, s => timeSwitchedOn = s == GameScene.PlayerSwitch ? timeSwitchedOn : true);
        AddEvent(MsgEvent.StopTime, s => timeSwitchedOn = s == GameScene.PlayerSwitch && timeSwitchedOn);

        var shade = new Panel();
        SetMenu = new SceneObject(nameof(SetMenu), gameObject);
        SetMenu.AddComponent(new UIElement(shade));
        if (ViewStyle.HasUI)
        {
            var menuButton = ViewStyle.KeyButton("GameMenu.Menu", OnClockBack, width: MenuButtonWidth);
            menuButton.HorizontalAlignment = HorizontalAlignment.Right;
            menuButton.VerticalAlignment = VerticalAlignment.Top;
            menuButton.Margin = new Myra.Graphics2D.Thickness(0, 16, MenuButtonMargin, 0);
            gameObject.GetComponent<UIElement>()!.As<Panel>().Widgets.Add(menuButton);

            shade.Background = ViewStyle.Brush(ViewStyle.Shade);
            var panel = new VerticalStackPanel { Spacing = 16, Width = 360, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
            ViewStyle.Frame(panel, padding: 32);
            var heading = ViewStyle.KeyLabel("GameMenu.Paused", ViewStyle.HeadingSize, ViewStyle.Accent);
            heading.HorizontalAlignment = HorizontalAlignment.Center;
            panel.Widgets.Add(heading);
            panel.Widgets.Add(MenuButton("GameMenu.Continue", SettingMenuClose));
            panel.Widgets.Add(MenuButton("GameMenu.Save", OnClockSave));
            helpButton = MenuButton("Menu.SettingsAndHelp", OnClockHelp);
            panel.Widgets.Add(helpButton);
            menuPanel = panel;
            panel.Widgets.Add(MenuButton("GameMenu.Leave", OnClockExit, ViewStyle.Danger));
            shade.Widgets.Add(panel);
        }
        SetMenu.SetActive(false);
    }

    public override void ViewOpen(object[] args)
    {
        if (args.Length == 0 || args[0] is not WorldInfo info)
        {
            Log.Error("[View] GameMenuView opens with a WorldInfo as its first argument; nothing was started");
            return;
        }
        base.ViewOpen(args);
        worldSize = new Vector2(info.size.x, info.size.y);

        Vector2 at = info.time <= 0 ? new Vector2(info.size.x * 0.5f, info.size.y * 0.5f) : info.CameraPosition;
        if (Camera.main is { } camera)
        {
            camera.gameObject.position = new Vector3(at.x, at.y, CameraDepth);
            // Whatever zoom the last world was left at, a world opens with its dish filling the view.
            camera.orthographicSize = FittedCameraSize(worldSize, camera.aspect);
        }

        SetMenu.SetActive(false);
        SecondsSinceSave = 0;
        PostMsg(MsgEvent.StopTime, null);
        PostMsg(MsgEvent.WorldOpened, info);
        if (helpButton != null && menuPanel != null)
        {
            // Help is offered only when there is a settings view to show it.
            ViewStyle.Offer(menuPanel, helpButton, GameApp.Instance.ViewManager.ViewActive((int)ViewKey.SettingView), 3);
        }

        OpenView(ViewKey.MessageView, new object[]
        {
            Luang.Text("WorldCreate.Start"),
            info.ToString(),
            new MessageView.Option(MessageView.ConfirmText, () => PostMsg(MsgEvent.StartTime, null)),
        });
        if (info.wordType == WorldInfo.WorldType.SandBox)
        {
            OpenView(ViewKey.CellView, new object[] { info });
        }
        OpenView(ViewKey.WorldView, new object[] { info });
        OpenView(ViewKey.DNAView, Array.Empty<object>());
        OpenView(ViewKey.TimeBarView, Array.Empty<object>());
        try
        {
            GameApp.Instance.CellManager.Start(info);
            // What loading the world posted is not a change.
            ChangedSinceSave = false;
        }
        catch (Exception e)
        {
            // A saved world that cannot be loaded is not played: back to the start menu, with the reason.
            Log.Error("[IO] 读取存档失败 " + info.path + ": " + e);
            ViewClose();
            OpenView(ViewKey.MessageView, new object[] { Luang.Text("Save.ReadFailed"), e.Message });
        }
    }

    /// <summary>
    /// The orthographic size at which the dish, its wall and a narrow margin just fit the screen (height or width,
    /// whichever is tighter), never nearer than the closest zoom: a world opens showing all of itself.
    /// </summary>
    public static float FittedCameraSize(Vector2 worldSize, float aspect)
        => CameraController.ClampSize(CameraController.WholeDishSize(worldSize, aspect), CameraController.MaxSizeFor(worldSize, aspect));

    /// <summary>The owner of the player's drag: the camera follows it (the toolbar only stops following its cell).</summary>
    public void MovingCamera(GameScene.InputScreenData data)
    {
        if (Camera.main is not { } camera)
        {
            return;
        }
        CameraController.Pan(camera, data.worldPos, worldSize);
    }

    /// <summary>A zoom request (a positive amount zooms out) about the point under the pointer, or between two fingers.</summary>
    public void ScaleCamera(float amount)
    {
        Vector2 pivot = Input.touchCount >= 2 ? (Input.GetTouch(0).position + Input.GetTouch(1).position) * 0.5f : Input.mousePosition;
        ZoomAbout(pivot, amount);
    }

    /// <summary>Zooms the main camera about a screen point, its centre kept over the world (<see cref="CameraController.ZoomAbout"/>).</summary>
    public void ZoomAbout(Vector2 screenPoint, float amount)
    {
        if (Camera.main is { } camera)
        {
            CameraController.ZoomAbout(camera, screenPoint, amount, worldSize);
        }
    }

    /// <summary>Whether the views' switch of world time is on (the start dialog, the editor, the lineage turn it off).</summary>
    private bool timeSwitchedOn;

    /// <summary>Set while the pause menu (or the help it leads to) holds time; whether closing it lets time run again.</summary>
    private bool pausedByMenu;
    private bool resumeOnClose;

    /// <summary>
    /// Shows the pause menu with world time stopped. Closing it runs time again only if it ran when the menu opened:
    /// over a view that stops time (the lineage tree) time stays stopped until that view closes.
    /// </summary>
    public void SettingMenuOpen()
    {
        if (!pausedByMenu)
        {
            // Coming back from help the menu still holds time: what it found then still counts.
            pausedByMenu = true;
            resumeOnClose = timeSwitchedOn;
        }
        PostMsg(MsgEvent.StopTime, null);
        SetMenu.SetActive(true);
    }

    public void SettingMenuClose()
    {
        pausedByMenu = false;
        if (resumeOnClose)
        {
            PostMsg(MsgEvent.StartTime, null);
        }
        SetMenu.SetActive(false);
    }

    public void OnClockBack()
    {
        if (SetMenu.activeSelf)
        {
            SettingMenuClose();
        }
        else
        {
            SettingMenuOpen();
        }
    }

    /// <summary>
    /// Saves the world: a world never saved gets a new folder named by the current time, a saved one reuses its
    /// folder. The bus hands back the first failing save listener's error, and the folder must then hold the world's
    /// information file: the player is told whether the world really was written.
    /// </summary>
    public void OnClockSave() => SaveWorld();

    public static string AutosaveText => Luang.Text("GameMenu.Autosaved");

    /// <summary>World seconds since the world was opened or last saved.</summary>
    public int SecondsSinceSave { get; private set; }

    /// <summary>
    /// Each world second: once the autosave interval of world time has passed since the last save, the world saves
    /// itself the way the pause menu does (into its own folder, swapped in whole), with a short message.
    /// </summary>
    private void CountToAutosave()
    {
        if (!gameObject.activeSelf)
        {
            return;
        }
        SecondsSinceSave++;
        int minutes = GameApp.Instance.SurviveManager.Config.autosaveMinutes;
        if (minutes > 0 && SecondsSinceSave >= minutes * 60)
        {
            SecondsSinceSave = 0;
            AutosaveInBackground();
        }
    }

    /// <summary>Saves as <see cref="OnClockSave"/> does; true when the world really was written.</summary>
    private bool SaveWorld()
    {
        WaitForAutosave();
        if (!SaveFolderOfWorld(out string folder, out bool created))
        {
            return false;
        }

        // Written beside the folder and swapped in whole: a crash or a failing listener leaves the previous save.
        string? failure = SaveSwap.Replace(folder, staging =>
        {
            GameApp.Instance.MessageManager.PostEvent(MsgEvent.SaveFile, staging, out Exception? error);
            return error?.Message;
        });
        if (failure != null)
        {
            if (created)
            {
                TryRemoveEmpty(folder);
            }
            ReportSaveFailure(failure);
            return false;
        }
        ChangedSinceSave = false;
        SecondsSinceSave = 0;
        OpenView(ViewKey.LogView, new object[] { Luang.Text("GameMenu.Saved") });
        return true;
    }

    public void OnClockHelp()
    {
        SetMenu.SetActive(false);
        OpenView(ViewKey.SettingView, new object[] { (Action)SettingMenuOpen });
    }

    /// <summary>
    /// Asks before leaving. A world with nothing unsaved leaves after a plain question; one that changed since its
    /// last save (or was never saved) offers to save first, since leaving drops what is not saved. A save that fails
    /// keeps the player in the world, told why.
    /// </summary>
    public void OnClockExit()
    {
        if (!ChangedSinceSave)
        {
            OpenView(ViewKey.MessageView, new object[]
            {
                LeaveTitle,
                Luang.Text("GameMenu.LeaveQuestion"),
                new MessageView.Option(MessageView.ConfirmText, ViewClose),
                new MessageView.Option(MessageView.CancelText, () => { }),
            });
            return;
        }
        string body = GameApp.Instance.CellManager.WorldInfo.createNew
            ? Luang.Text("GameMenu.NeverSaved")
            : Luang.Text("GameMenu.Unsaved");
        OpenView(ViewKey.MessageView, new object[]
        {
            LeaveTitle,
            body,
            new MessageView.Option(SaveAndLeaveText, SaveAndLeave),
            new MessageView.Option(LeaveWithoutSavingText, ViewClose),
            new MessageView.Option(MessageView.CancelText, () => { }),
        });
    }

    private void SaveAndLeave()
    {
        if (SaveWorld())
        {
            ViewClose();
        }
    }

    public override void ViewClose()
    {
        WaitForAutosave();
        base.ViewClose();
        pausedByMenu = false;
        OpenView(ViewKey.StartMenuView, Array.Empty<object>());
        CloseView(ViewKey.WorldView);
        CloseView(ViewKey.CellView);
        CloseView(ViewKey.DNAView);
        CloseView(ViewKey.TimeBarView);
        CloseView(ViewKey.ChartView);
        CloseView(ViewKey.EnvironmentView);
    }

    protected override void Update()
    {
        // While a dialog is up (the start dialog, the exit question) it has the player's attention, and the species
        // editor takes the back key to close itself: toggling the pause menu underneath would start world time.
        bool dialog = DialogShown;
        var views = GameApp.Instance.ViewManager;
        if (BackKeyDown && !views.ViewVisible((int)ViewKey.CreateDNAView))
        {
            if (SetMenu.activeSelf)
            {
                // The menu is in front: it closes first, and the press is not also taken by a panel under it.
                Input.UseKey(KeyCode.Escape);
                SettingMenuClose();
            }
            else if (!views.ViewVisible((int)ViewKey.ChartView) && !views.ViewVisible((int)ViewKey.EnvironmentView)
                && views.Get<DNAView>(ViewKey.DNAView) is not { DisplayHistoryDNA.Shown: true })
            {
                // The chart and environment panels and the lineage tree close on the back key themselves.
                SettingMenuOpen();
            }
        }
        if (menuPanel != null && menuPanel.Visible == dialog)
        {
            // A dialog over the pause menu stands alone: the menu's buttons would show around it through the shade.
            menuPanel.Visible = !dialog;
        }
    }

    private void MarkChanged() => ChangedSinceSave = true;

    /// <summary>The world's own save folder, made when the world was never saved; false (reported) when it cannot be.</summary>
    private bool SaveFolderOfWorld(out string folder, out bool created)
    {
        WorldInfo info = GameApp.Instance.CellManager.WorldInfo;
        created = false;
        try
        {
            if (info.createNew || string.IsNullOrEmpty(info.path))
            {
                folder = PersistentData.path + "/" + DateTime.UtcNow.Ticks.ToString("X", CultureInfo.InvariantCulture);
                created = !Directory.Exists(folder);
                Directory.CreateDirectory(folder);
            }
            else
            {
                folder = info.path;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder = string.Empty;
            ReportSaveFailure(e.Message);
            return false;
        }
    }

    private Task? autosaving;

    /// <summary>Blocks until an autosave still writing has finished (a save or leaving must not write beside it).</summary>
    public void WaitForAutosave()
    {
        Task? pending = autosaving;
        if (pending != null)
        {
            pending.Wait();
        }
    }

    /// <summary>
    /// The autosave: the pause menu's save, but the listeners only copy what they save on this thread; the staging
    /// folder, the documents, the files and the swap are made on a worker, so the frame that saves does not stall.
    /// The message (or the failure) comes on a later frame.
    /// </summary>
    private void AutosaveInBackground()
    {
        if (autosaving != null || !SaveFolderOfWorld(out string folder, out bool created))
        {
            return;
        }
        MessageManager bus = GameApp.Instance.MessageManager;
        autosaving = SaveJobs.ReplaceInBackground(folder, staging =>
        {
            bus.PostEvent(MsgEvent.SaveFile, staging, out Exception? error);
            return error?.Message;
        }).ContinueWith(
            written => bus.AddTemEvent(MsgEvent.MainThreadEvent, () => AutosaveDone(written.Result, folder, created)),
            TaskScheduler.Default);
    }

    private void AutosaveDone(string? failure, string folder, bool created)
    {
        autosaving = null;
        if (failure != null)
        {
            if (created)
            {
                TryRemoveEmpty(folder);
            }
            ReportSaveFailure(failure);
            return;
        }
        OpenView(ViewKey.LogView, new object[] { AutosaveText });
    }

    private void ReportSaveFailure(string reason)
    {
        Log.Error("[IO] 保存失败 " + reason);
        OpenView(ViewKey.MessageView, new object[] { Luang.Text("GameMenu.SaveFailed"), Luang.Format("GameMenu.SaveFailedBody", reason) });
    }

    private static void TryRemoveEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] " + folder + ": " + e.Message);
        }
    }

    private static Button MenuButton(string key, Action onClick, Color? color = null)
    {
        var button = ViewStyle.KeyButton(key, onClick, width: 280, textColor: color);
        button.HorizontalAlignment = HorizontalAlignment.Center;
        return button;
    }
}
