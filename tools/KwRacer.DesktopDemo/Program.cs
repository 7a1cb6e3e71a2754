/*
 * Turns the command line into desktop options, builds the demo scene in a runtime with a fixed
 * seed, runs it in a window and prints the number of frames. An unknown option ends the program
 * with code 2 before the runtime is made.
 */
using System.Globalization;
using KwRacer.Desktop;
using KwRacer.Engine.Hosting;
using KwRacer.Testing.Demo;

// Opens the renderer's demo scene in a window: --frames N, --seconds S, --screenshot FILE, --orbit, --no-vsync, --msaa.
var options = new DesktopOptions();
bool orbit = false;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not read it as an option: in "--frames 3 --orbit"
    // i goes from 0 to 1 here, then to 2.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    switch (args[i])
    {
        case "--frames": options = options with { MaxFrames = int.Parse(Next(), CultureInfo.InvariantCulture) }; break;
        case "--seconds": options = options with { MaxSeconds = double.Parse(Next(), CultureInfo.InvariantCulture) }; break;
        case "--screenshot": options = options with { ScreenshotPath = Next() }; break;
        case "--orbit": orbit = true; break;
        case "--no-vsync": options = options with { VSync = false }; break;
        case "--msaa": options = options with { Antialiasing = true }; break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}.");
            return 2;
    }
}
var runtime = new GameRuntime(seed: 1);
DemoScene.Build(runtime, orbit);
DesktopRunReport report = DesktopHost.Run(runtime, options);
Console.WriteLine($"frames={report.Frames}");
return 0;
