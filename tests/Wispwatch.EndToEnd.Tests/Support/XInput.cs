using System.Diagnostics;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// Real mouse and keyboard events on the test display (through xdotool), as a person at the window would make them:
/// the pointer is moved over the window first, so the window has the keyboard.
/// </summary>
public sealed class XInput
{
    private readonly string _display;
    private readonly string _window;

    private XInput(string display, string window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>True when xdotool is installed.</summary>
    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>The game's window on the display of a running program.</summary>
    public static XInput FindWindow(AppRun.Running running, string title = "Wispwatch")
    {
        var display = running.Display;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            var found = Run(display, "search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return new XInput(display, found[0].Trim());
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"no window named \"{title}\" on {display}");
    }

    /// <summary>Puts the pointer at a point of the window (window pixels, origin top left).</summary>
    public void MoveTo(double x, double y) => Do("mousemove", "--window", _window, Px(x), Px(y));

    /// <summary>
    /// A click of the left button at a point of the window, held as long as a finger's tap and followed by a pause as
    /// long, as a person's click with a mouse.
    /// </summary>
    public void Click(double x, double y)
    {
        MoveTo(x, y);
        Do("mousedown", "1");
        Thread.Sleep(80);
        Do("mouseup", "1");
        Thread.Sleep(80);
    }

    /// <summary>
    /// A click as a touchpad's tap makes it: the press and the release sent back to back in one command, with no pause,
    /// so that both reach the window between the same two frames.
    /// </summary>
    public void QuickClick(double x, double y)
    {
        MoveTo(x, y);
        Do("mousedown", "1", "mouseup", "1");
    }

    /// <summary>Spins the wheel by whole notches back to back (positive: away from the user), with no pause between them.</summary>
    public void QuickWheel(int notches)
    {
        var args = new List<string>();
        for (int i = 0; i < Math.Abs(notches); i++) { args.Add("click"); args.Add("--delay"); args.Add("0"); args.Add(notches > 0 ? "4" : "5"); }
        Do([.. args]);
    }

    /// <summary>Presses a button at one point, moves to another in steps, and lets go there (1 left, 3 right).</summary>
    public void Drag(int button, (double X, double Y) from, (double X, double Y) to, int steps = 8)
    {
        MoveTo(from.X, from.Y);
        Do("mousedown", button.ToString());
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(30);
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
        }
        Thread.Sleep(30);
        Do("mouseup", button.ToString());
        Thread.Sleep(80);
    }

    /// <summary>Holds keys (xdotool names, e.g. "w", "shift") down for a time, then lets them go.</summary>
    public void Hold(TimeSpan time, params string[] keys)
    {
        Do(["keydown", .. keys]);
        Thread.Sleep(time);
        Do(["keyup", .. keys]);
    }

    /// <summary>Types text, each character as a key press (xdotool types capitals beyond ASCII as small letters).</summary>
    public void Type(string text) => Do("type", "--delay", "40", text);

    /// <summary>Presses and releases a key ("Return", "BackSpace").</summary>
    public void Key(string name) => Do("key", name);

    private void Do(params string[] args) => Run(_display, args);

    private static string Px(double v) => ((int)Math.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Run(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
