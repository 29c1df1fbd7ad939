using System.Collections.Concurrent;
using System.Globalization;
using Cellarium.App;
using Cellarium.Pictures;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The keys that work on every screen: F1 (or "?") shows and hides the list of the screen's keys, F12 saves a
/// screenshot (Shift+F12 without the interface), F9 starts and stops a time-lapse of the dish while a world is open.
/// It also brings the pictures' news back from the workers that write them, and shows the recording mark. Idle, it
/// costs three key look-ups a frame.
/// </summary>
public class EveryScreenKeys : Component
{
    /// <summary>Messages of pictures written on workers, shown on the main thread.</summary>
    private readonly ConcurrentQueue<string> news = new();
    private readonly TimeLapse timeLapse = new();
    private Task<string?>? finishing;
    private Label? mark;
    private SceneObject? markObject;
    private int markedFrames = -1;

    /// <summary>The last picture's message (kept headless too, for tests).</summary>
    public string LastNews { get; private set; } = string.Empty;

    public TimeLapse TimeLapse => timeLapse;

    /// <summary>Whether a time-lapse is still being written.</summary>
    public bool Finishing => finishing is { IsCompleted: false };

    private static GameApp App => GameApp.Instance;

    private static bool WorldOpen => App.ViewManager.ViewVisible((int)ViewKey.TimeBarView);

    protected override void Update()
    {
        ReadKeys();
        if (timeLapse.IsRecording)
        {
            Record();
        }
        if (finishing is { IsCompleted: true })
        {
            finishing = null;
        }
        while (news.TryDequeue(out string? message))
        {
            Tell(message);
        }
    }

    private void ReadKeys()
    {
        if (Input.GetKeyDown(KeyCode.F12))
        {
            Input.UseKey(KeyCode.F12);
            TakeScreenshot(withInterface: !(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)));
        }
        if (Input.GetKeyDown(KeyCode.F9))
        {
            Input.UseKey(KeyCode.F9);
            ToggleTimeLapse();
        }
        // Function keys type nothing, so they work while a text box has the keyboard; a "?" typed there is text.
        if (Input.GetKeyDown(KeyCode.F1) || (!UIRoot.IsKeyboardFocused && Input.inputString.Contains('?')))
        {
            Input.UseKey(KeyCode.F1);
            var views = App.ViewManager;
            if (views.ViewVisible((int)ViewKey.ShortcutsView))
            {
                views.ViewClose(ViewKey.ShortcutsView);
            }
            else
            {
                views.ViewOpen(ViewKey.ShortcutsView, Array.Empty<object>());
            }
        }
    }

    /// <summary>Saves the next frame as a PNG in the pictures folder; the file is encoded and written on a worker.</summary>
    public void TakeScreenshot(bool withInterface)
    {
        string saved = Luang.Text("Picture.Saved");
        string failed = Luang.Text("Picture.Failed");
        bool asked = ScreenCapture.Capture(withInterface, shot =>
        {
            var png = shot.PngOfCopy();
            PictureFiles.Write("screenshot", ".png", png, path => news.Enqueue(path == null ? failed : string.Format(CultureInfo.InvariantCulture, saved, path)));
        });
        if (!asked)
        {
            Log.Info("[Info] 没有窗口，无法截图");
        }
    }

    /// <summary>Starts a time-lapse of the open world, or ends the one recording and has it written.</summary>
    public void ToggleTimeLapse()
    {
        if (timeLapse.IsRecording)
        {
            StopTimeLapse();
        }
        else if (!WorldOpen)
        {
            Tell(Luang.Text("TimeLapse.NoWorld"));
        }
        else if (Finishing)
        {
            Tell(Luang.Text("TimeLapse.StillWriting"));
        }
        else if (timeLapse.Start(App.Clock.ticks))
        {
            Tell(Luang.Text("TimeLapse.Started"));
            ShowMark(true);
        }
    }

    private void Record()
    {
        if (!WorldOpen)
        {
            // The world was left: what was recorded is kept.
            StopTimeLapse();
            return;
        }
        timeLapse.Tick(App.Clock.ticks);
        if (timeLapse.IsFull)
        {
            StopTimeLapse();
            return;
        }
        if (mark != null && timeLapse.Frames != markedFrames)
        {
            markedFrames = timeLapse.Frames;
            mark.Text = Luang.Format("TimeLapse.Mark", markedFrames, TimeLapse.MaxFrames);
        }
    }

    private void StopTimeLapse()
    {
        int frames = timeLapse.Frames;
        ShowMark(false);
        string saved = Luang.Text("TimeLapse.Saved");
        string failed = Luang.Text("Picture.Failed");
        string empty = Luang.Text("TimeLapse.Empty");
        if (frames == 0)
        {
            timeLapse.Stop();
            Tell(empty);
            return;
        }
        Tell(Luang.Text("TimeLapse.Writing"));
        finishing = timeLapse.Stop().ContinueWith(done =>
        {
            string? path = done.Result;
            news.Enqueue(path == null ? failed : string.Format(CultureInfo.InvariantCulture, saved, frames, path));
            return path;
        }, TaskScheduler.Default);
    }

    /// <summary>Waits until a time-lapse being written is on disk, then hands its message over (tests).</summary>
    public void WaitForTimeLapse() => finishing?.Wait();

    private void Tell(string message)
    {
        LastNews = message;
        Log.Info("[Info] " + message);
        App.ViewManager.ViewOpen(ViewKey.LogView, new object[] { message });
    }

    /// <summary>The red mark in a corner while recording: what the player sees of the recorder.</summary>
    private void ShowMark(bool shown)
    {
        if (!ViewStyle.HasUI)
        {
            return;
        }
        if (markObject == null)
        {
            mark = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.Danger);
            var frame = new Panel
            {
                ZIndex = 190,
                // The bottom-right corner is the one no panel of the world uses.
                HorizontalAlignment = HorizontalAlignment.Right,
                VerticalAlignment = VerticalAlignment.Bottom,
                Margin = new Thickness(0, 0, 12, 12),
            };
            ViewStyle.Frame(frame, ViewStyle.ToastColor, padding: 8);
            frame.Widgets.Add(mark);
            markObject = new SceneObject("RecordingMark");
            markObject.AddComponent(new UIElement(frame));
        }
        markedFrames = -1;
        mark!.Text = Luang.Format("TimeLapse.Mark", 0, TimeLapse.MaxFrames);
        markObject.SetActive(shown);
    }
}
