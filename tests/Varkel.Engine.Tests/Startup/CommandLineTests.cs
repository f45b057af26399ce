/*
 * Checks how CommandLine.Parse turns an argument array into an options object and an error string,
 * and how CommandLine.UnknownScene words its message. Most tests hold the arguments as one line
 * and split it at spaces, so a value that contains a space has to be given as an array instead. A
 * good line must leave the error null; a bad one must give the exact text expected, so rewording a
 * message means changing these rows too. The tests share no state.
 */
using Varkel.Engine.Hosting;

namespace Varkel.Engine.Tests.Startup;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("check")]
    [InlineData("--frames 5 check")]
    [InlineData("--content somewhere check --scene Stage01")]
    [InlineData("--verbose --no-post check")]
    public void CheckIsTheCommandWhereverItStands(string line)
    {
        var options = CommandLine.Parse(line.Split(' '), out string? error);

        Assert.Null(error);
        Assert.Equal("check", options.Command);
    }

    /// <summary>
    /// The word after a value-taking option is used up as its value before commands are looked for.
    /// In "--content check check" the first check becomes ContentDir and only the second one the
    /// command.
    /// </summary>
    [Theory]
    [InlineData("--scene check", "check", null)]
    [InlineData("--content check check", null, "check")]
    public void AnOptionsValueNamedCheckIsAValueNotTheCommand(string line, string? scene, string? command)
    {
        var options = CommandLine.Parse(line.Split(' '), out string? error);

        Assert.Null(error);
        Assert.Equal(scene, options.Scene);
        Assert.Equal(command, options.Command);
    }

    /// <summary>
    /// The flag stands before and after --scene because it must not swallow the next word: if
    /// --verbose took a value, "--verbose --scene Stage01" would lose its scene.
    /// </summary>
    [Theory]
    [InlineData("--scene Stage01 --fixed-step", false)]
    [InlineData("--verbose --scene Stage01", true)]
    [InlineData("--scene Stage01 --verbose", true)]
    public void VerboseIsOffUnlessAsked(string line, bool verbose)
    {
        var options = CommandLine.Parse(line.Split(' '), out string? error);

        Assert.Null(error);
        Assert.Equal(verbose, options.Verbose);
        Assert.Equal("Stage01", options.Scene);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        string[] args =
        {
            "--scene", "Stage02", "--data-dir", "d", "--content", "c", "--frames", "120", "--screenshot", "s.png",
            "--input", "i.json", "--fixed-step", "--report", "r.json", "--no-post", "--mouse-as-touch", "--verbose",
        };

        var options = CommandLine.Parse(args, out string? error);

        Assert.Null(error);
        // None of the words above is a command, and a value such as "d" or "c" must not be
        // mistaken for one.
        Assert.Null(options.Command);
        Assert.Equal(
            ("Stage02", "d", "c", 120, "s.png", "i.json", "r.json"),
            (options.Scene, options.DataDir, options.ContentDir, options.Frames, options.Screenshot, options.InputFile, options.Report));
        Assert.True(options.FixedStep && options.NoPost && options.MouseAsTouch && options.Verbose);
    }

    // Only a simulated-clock run that keeps just its last frame may skip drawing the frames before it.
    [Theory]
    [InlineData("--fixed-step --frames 500 --screenshot s.png", 497)]
    [InlineData("--fixed-step --frames 2 --screenshot s.png", 0)]
    [InlineData("--fixed-step --frames 500 --screenshot s.png --draw-all", 0)]
    [InlineData("--frames 500 --screenshot s.png", 0)]
    [InlineData("--fixed-step --frames 500", 0)]
    [InlineData("--fixed-step --screenshot s.png", 0)]
    public void A_run_that_keeps_only_its_last_frame_draws_only_the_last_few(string args, int drawFrom)
    {
        var options = CommandLine.Parse(args.Split(' '), out string? error);
        Assert.Null(error);
        // With 500 frames drawing starts at 500 - 3 = 497; with 2 frames the subtraction would go
        // below zero, so the result stops at 0. Each remaining row breaks one condition
        // (--draw-all given, or --fixed-step, --screenshot or --frames missing) and must draw from
        // the start.
        Assert.Equal(drawFrom, options.DrawFrom);
    }

    /// <summary>
    /// A following word that begins with two dashes counts as the next option, so "--scene --frames
    /// 5" lacks a value. A single dash does not, so "-3" is taken as the value of --frames and then
    /// refused as a number. --bench-render counts as a command in spite of its dashes, which is why
    /// it clashes with check.
    /// </summary>
    [Theory]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --frames 5", "--scene needs a value")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--frames -3", "--frames needs a positive whole number")]
    [InlineData("--frames ten", "--frames needs a positive whole number")]
    [InlineData("--scenes Stage01", "unknown option '--scenes'")]
    [InlineData("Stage01", "unknown option 'Stage01'")]
    [InlineData("check check", "only one command may be given ('check' twice)")]
    [InlineData("check --bench-render", "only one command may be given ('check' and '--bench-render')")]
    public void MistakesAreNamed(string line, string expected)
    {
        CommandLine.Parse(line.Split(' '), out string? error);

        Assert.Equal(expected, error);
    }

    /// <summary>
    /// An empty build list gets its own ending, so the message never stops at a colon with no names
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MainMenu", "Stage01", "Stage02" }, "scene 'Nope' is not in the build list; the scenes are: MainMenu, Stage01, Stage02")]
    [InlineData(new[] { "Sandbox" }, "scene 'Nope' is not in the build list; the scenes are: Sandbox")]
    [InlineData(new string[0], "scene 'Nope' is not in the build list, which is empty")]
    public void AnUnknownSceneListsTheScenesThatExist(string[] build, string expected)
    {
        Assert.Equal(expected, CommandLine.UnknownScene("Nope", build));
    }

    /// <summary>
    /// The two files must follow the command directly. In the last row --verbose is not accepted as
    /// the second file, so the command is one short.
    /// </summary>
    [Theory]
    [InlineData("compare-maps a.tmj b.tmj", null)]
    [InlineData("--content c compare-maps a.tmj b.tmj --verbose", null)]
    [InlineData("compare-maps a.tmj", "compare-maps needs two map files")]
    [InlineData("compare-maps a.tmj --verbose", "compare-maps needs two map files")]
    public void CompareMapsTakesTheTwoFilesAfterIt(string line, string? expectedError)
    {
        var options = CommandLine.Parse(line.Split(' '), out string? error);

        Assert.Equal(expectedError, error);
        // Command and MapFiles are compared only for good lines; for a bad line the error text is
        // all that is promised here.
        if (expectedError is null)
        {
            Assert.Equal("compare-maps", options.Command);
            Assert.Equal(new[] { "a.tmj", "b.tmj" }, options.MapFiles);
        }
    }

    [Fact]
    public void WatchedObjectsAreCollectedInTheirOrderAmongOtherOptions()
    {
        // Given as an array because "Live Wires/Glow" contains a space and has to arrive as one
        // argument.
        var options = CommandLine.Parse(new[] { "--watch", "Granny", "--frames", "5", "--watch", "Live Wires/Glow" }, out string? error);

        Assert.Null(error);
        Assert.Equal(new[] { "Granny", "Live Wires/Glow" }, options.Watch);
        Assert.Equal(5, options.Frames);
        // Without --watch the list is empty rather than null, so callers can loop over it
        // unchecked.
        Assert.Empty(CommandLine.Parse(new[] { "--scene", "Stage01" }, out _).Watch);
    }

    [Fact]
    public void WatchNeedsAName()
    {
        CommandLine.Parse(new[] { "--watch", "--frames", "5" }, out string? error);
        Assert.Equal("--watch needs a value", error);
    }
}
