using System.Runtime.InteropServices;
using Raylib_cs;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>
/// Real X events sent to the game's window: a click or key tap whose press and release both come between
/// two frames (a touchpad tap, a brisk click at a low frame rate) counts as one, through the desktop input,
/// and presses the button under the pointer once.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class QuickClickTests
{
    [SkippableFact]
    public void A_press_and_release_between_two_frames_is_one_click_or_one_key_tap()
    {
        using var run = DesktopRun.Open(640, 360);
        var display = XOpenDisplay(0);
        if (display == 0) throw DesktopRun.NoWindow("No X display to send events to", Environment.GetEnvironmentVariable("CI"));
        try
        {
            int presses = 0;
            run.Host.Invoke(() =>
            {
                // A button over the whole window: a click anywhere on it is a press of the button.
                var canvas = new GameObject("Canvas", ui: true).AddComponent<Canvas>();
                var rect = new GameObject("Whole window", ui: true).MakeRectTransform();
                rect.SetParent(canvas.transform, false);
                rect.anchorMin = Vector2.Zero;
                rect.anchorMax = Vector2.One;
                rect.sizeDelta = Vector2.Zero;
                rect.gameObject.AddComponent<Avtopark.Engine.Image>();
                rect.gameObject.AddComponent<Button>().onClick.AddListener(() => presses++);
            });
            run.Frames(3);
            var corner = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)corner.X + 320, (int)corner.Y + 180, 0);
            XSync(display, 0);
            Thread.Sleep(50);
            run.Frames(5);

            var seen = new List<string>();
            run.Host.FrameEnded += () =>
            {
                if (Input.GetMouseButtonDown(0)) seen.Add("click down");
                if (Input.GetMouseButtonUp(0)) seen.Add("click up");
                if (Input.GetKeyDown(KeyCode.Space)) seen.Add("space down");
                if (Input.GetKeyUp(KeyCode.Space)) seen.Add("space up");
            };

            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            Thread.Sleep(50);
            run.Frames(4);
            Assert.Equal(["click down", "click up"], seen);
            Assert.Equal(1, presses);

            // A click held over a few frames is still one click, seen once.
            seen.Clear();
            XTestFakeButtonEvent(display, 1, 1, 0);
            XSync(display, 0);
            Thread.Sleep(30);
            run.Frames(3);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            Thread.Sleep(30);
            run.Frames(3);
            Assert.Equal(["click down", "click up"], seen);
            Assert.Equal(2, presses);

            seen.Clear();
            uint space = XKeysymToKeycode(display, 0x20);
            XTestFakeKeyEvent(display, space, 1, 0);
            XTestFakeKeyEvent(display, space, 0, 0);
            XSync(display, 0);
            Thread.Sleep(50);
            run.Frames(4);
            Assert.Equal(["space down", "space up"], seen);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);
    [DllImport(XTest)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
