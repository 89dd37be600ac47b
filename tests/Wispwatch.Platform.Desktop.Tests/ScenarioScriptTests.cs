/*
 * Checks how scenario text becomes commands and how faulty text is refused. ScenarioScript.Parse
 * yields commands with a verb, a line number and arguments, or throws one ScenarioException whose
 * message names the bad lines; Load does the same from a file. Refusal happens at parsing, before
 * any command runs.
 */
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class ScenarioScriptTests
{
    [Fact]
    public void Reads_commands_skipping_comments_and_blank_lines_and_keeps_typed_text_as_written()
    {
        // The text mixes \n and \r\n on purpose: a carriage return left on the "stand" line would
        // end up in its last argument.
        var script = ScenarioScript.Parse("# a walk\n\nstand 54.1 -2.3\r\ntype  Ann  Lee \nwalk-to 54.2 -2.3 3.5\nscreenshot home window\nquit\n");
        Assert.Equal(["stand", "type", "walk-to", "screenshot", "quit"], script.Commands.Select(c => c.Verb));
        Assert.Equal(3, script.Commands[0].Line);
        // Only the one space after the verb is removed; the second leading space, the double space
        // inside and the trailing space belong to the typed text.
        Assert.Equal(" Ann  Lee ", script.Commands[1].Rest);
        // Arguments count from zero, so index 2 is the speed, 3.5.
        Assert.Equal(3.5, script.Commands[2].Number(2));
        // "stand" has two arguments, so index 5 is missing and the given default is returned.
        Assert.Equal(1.4, script.Commands[0].Number(5, 1.4));
    }

    [Theory]
    [InlineData("fly 1 2", "unknown command \"fly\"")]
    [InlineData("stand 54.1", "takes 2 argument(s), got 1")]
    [InlineData("stand 54,1 -2.3", "\"54,1\" is not a number")]
    [InlineData("stand 95 0", "latitude 95 is outside")]
    [InlineData("walk-to 54 -2 0", "speed must be positive")]
    [InlineData("wait -1", "zero or more")]
    [InlineData("network maybe", "takes one of on, off")]
    [InlineData("screenshot ../../etc/x", "not a plain file name")]
    [InlineData("dump /tmp/x", "not a plain file name")]
    [InlineData("camera image", "needs a file")]
    [InlineData("camera pattern now", "takes nothing more")]
    [InlineData("camera poster", "needs an area id")]
    [InlineData("camera poster ../../etc/passwd", "is not an area id")]
    [InlineData("camera poster marketsquare near", "\"near\" is not a number")]
    [InlineData("camera poster marketsquare 45", "from 0.1 to 30 m away")]
    [InlineData("camera poster marketsquare 0.5 85", "at most 80° either way")]
    [InlineData("target-fps 2.5", "whole number")]
    [InlineData("resize 100 600", "whole pixels from 200 to 8000")]
    [InlineData("resize 800 6.5", "whole pixels from 200 to 8000")]
    [InlineData("wait-frames 0", "whole number of frames from 1 to 1000")]
    [InlineData("wait-frames 1.5", "whole number of frames from 1 to 1000")]
    [InlineData("turn NaN", "is not a number")]
    [InlineData("press 10", "two numbers, X and Y")]
    [InlineData("press 10 -4", "zero or more")]
    [InlineData("press Knob 2", "no duration")]
    [InlineData("move Knob -1", "duration of zero or more")]
    [InlineData("move 10 20 soon", "\"soon\" is not a number of seconds")]
    [InlineData("move 1 2 3 4", "takes 1 to 3 argument(s), got 4")]
    [InlineData("release now", "takes 0 argument(s)")]
    public void Refuses_bad_lines_naming_the_line(string line, string expected)
    {
        var e = Assert.Throws<ScenarioException>(() => ScenarioScript.Parse("wait 1\n" + line));
        Assert.Contains("line 2:", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Lists_every_bad_line_at_once()
    {
        // The valid line between the two bad ones shows that parsing carries on after an error and
        // keeps the numbering right.
        var e = Assert.Throws<ScenarioException>(() => ScenarioScript.Parse("jump\nwait 1\nstand x y\n"));
        Assert.Contains("line 1:", e.Message);
        Assert.Contains("line 3:", e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_scenario_error()
    {
        // The random name ensures the file does not exist; the test expects a ScenarioException in
        // place of the file system's own exception.
        var e = Assert.Throws<ScenarioException>(() => ScenarioScript.Load(Path.Combine(Path.GetTempPath(), "no-such-scenario-" + Guid.NewGuid())));
        Assert.Contains("cannot read the scenario", e.Message);
    }
}
