using System.Runtime.InteropServices;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using Raylib_cs;

namespace KwRacer.Desktop.Tests;

/// <summary>
/// Clicks made through the X server's test extension between two polls of the real window, pressed and released at
/// once as a touchpad tap is: each must reach the game as one press and one click.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class MouseTapTests
{
    private static readonly int[] TapFrames = { 10, 20, 21, 30 };

    /// <summary>Taps the left button over the window's middle on its frames, and counts what the game saw.</summary>
    private sealed class Tapper : Component
    {
        public int presses, releases;

        protected override void OnFrame()
        {
            if (Runtime.Input.GetKeyDown(KeyCode.Mouse0)) presses++;
            if (Runtime.Input.GetKeyUp(KeyCode.Mouse0)) releases++;
            if (Array.IndexOf(TapFrames, Time.FrameCount) < 0) return;
            System.Numerics.Vector2 window = Raylib.GetWindowPosition();
            XTest.Tap((int)window.X + Raylib.GetScreenWidth() / 2, (int)window.Y + Raylib.GetScreenHeight() / 2);
        }
    }

    [DisplayFact]
    public void ATapBetweenTwoPollsCountsOncePressedAndOnceClicked()
    {
        var runtime = new GameRuntime(seed: 1);
        runtime.Faults.Rethrow = true;
        UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "Canvas");
        int clicks = 0;
        UiBuilder.Button(canvas, "Whole Screen", Anchors.Stretch, Vec2.zero, Vec2.zero, "", () => clicks++);
        Tapper tapper = runtime.CreateObject("Tapper").AddComponent<Tapper>();

        DesktopHost.Run(runtime, new DesktopOptions { FrameTime = 1f / 60f, MaxFrames = 40, Audio = false, VSync = false });

        Assert.Equal((TapFrames.Length, TapFrames.Length, TapFrames.Length), (tapper.presses, tapper.releases, clicks));
    }

    /// <summary>The X test extension: a pointer move and a button press and release, sent and waited for.</summary>
    private static partial class XTest
    {
        public static void Tap(int x, int y)
        {
            nint display = XOpenDisplay(0);
            Assert.True(display != 0, "the X display could not be opened");
            try
            {
                XTestFakeMotionEvent(display, -1, x, y, 0);
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
                XSync(display, 0);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        [LibraryImport("libX11.so.6")]
        private static partial nint XOpenDisplay(nint name);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(nint display, int discard);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
    }
}
