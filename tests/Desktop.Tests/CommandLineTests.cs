/*
 * Checks how arguments become either an Options or a message naming the mistake, never both. Most
 * tests call CommandLine.Parse directly and go through tables of good and bad arguments; the last
 * one goes through Program.Run to see the exit codes and which writer gets the text. None of them
 * opens a window.
 */
namespace GizmoDepot.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArguments_PlayInAWindowWithTheDefaults()
    {
        var (o, error) = CommandLine.Parse([]);
        Assert.Null(error);
        // Options compare by value here, so this covers every compared setting at once; the lines
        // below pin what the main defaults are.
        Assert.Equal(new Options(), o);
        Assert.Equal(WindowMode.Windowed, o!.Mode);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.True(o.PauseOnFocusLoss);
        Assert.False(o.DebugKeys); // no player mints cash with the debug key
    }

    [Theory]
    [InlineData(new[] { "--headless", "--seconds", "2.5" }, "headless 2.5")]
    [InlineData(new[] { "--screenshot", "shot.png", "--frames", "10" }, "screenshot 10")]
    [InlineData(new[] { "--fullscreen", "--size", "1920x1080" }, "fullscreen 1920x1080")]
    [InlineData(new[] { "--data-dir", "saves", "--reset", "--seed", "-3" }, "reset seed -3")]
    [InlineData(new[] { "--data-dir", "./-h", "--seed", "-3" }, " seed -3")]
    [InlineData(new[] { "--headless", "--seconds", "1000000" }, "headless 1000000")]
    [InlineData(new[] { "--no-focus-pause", "--msaa", "off", "--quiet" }, "no-pause off quiet")]
    [InlineData(new[] { "--debug-keys", "--autoplay" }, "debug keys autoplay")]
    [InlineData(new[] { "--autoplay", "--pace", "newcomer" }, "autoplay newcomer")]
    [InlineData(new[] { "--autoplay", "--pace", "Fast" }, "autoplay fast")]
    [InlineData(new[] { "--autoplay" }, "autoplay ")]
    [InlineData(new[] { "--store", "mall", "--autoplay" }, "store2.")]
    [InlineData(new[] { "--store=standard" }, "")]
    public void ValidCombinations(string[] args, string expected)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        // The first argument picks which settings are written out for comparison, so the order
        // within a table row matters. Settings left out still leave their spaces: without --reset
        // the text is " seed -3", and --autoplay without a pace gives "autoplay " because Pace is
        // null.
        string got = args[0] switch
        {
            "--headless" => $"headless {o!.Seconds!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "--screenshot" => $"screenshot {o!.Frames}",
            "--fullscreen" => $"fullscreen {o!.Width}x{o.Height}",
            "--data-dir" => $"{(o!.Reset ? "reset" : "")} seed {o.Seed}",
            "--debug-keys" => $"{(o!.DebugKeys ? "debug keys" : "")} {(o.Autoplay ? "autoplay" : "")}",
            "--autoplay" => $"autoplay {o!.Pace?.Name}",
            "--store" or "--store=standard" => o!.Store!.KeyPrefix,
            _ => $"{(o!.PauseOnFocusLoss ? "pause" : "no-pause")} {o.Msaa.ToString().ToLowerInvariant()} {(o.Quiet ? "quiet" : "")}",
        };
        Assert.Equal(expected, got);
        // The rows give relative paths such as "saves"; they must come out absolute.
        if (o!.DataDir != null) Assert.True(Path.IsPathRooted(o.DataDir));
        if (o.Screenshot != null) Assert.True(Path.IsPathRooted(o.Screenshot));
    }

    /// <summary>Each option's value written after '=' reads as the same value written after a space; '--' ends the options.</summary>
    [Theory]
    [InlineData(new[] { "--data-dir=saves", "--seed=-3" }, new[] { "--data-dir", "saves", "--seed", "-3" })]
    [InlineData(new[] { "--headless", "--seconds=5" }, new[] { "--headless", "--seconds", "5" })]
    [InlineData(new[] { "--screenshot=a b.png", "--frames=7", "--size=800x600" }, new[] { "--screenshot", "a b.png", "--frames", "7", "--size", "800x600" })]
    [InlineData(new[] { "--msaa=off", "--data-dir=/tmp/x=y" }, new[] { "--msaa", "off", "--data-dir", "/tmp/x=y" })]
    [InlineData(new[] { "--data-dir=-odd" }, new[] { "--data-dir", "./-odd" })]
    [InlineData(new[] { "--quiet", "--" }, new[] { "--quiet" })]
    [InlineData(new[] { "--" }, new string[0])]
    public void AValueAfterEquals_IsTheValueAfterASpace(string[] joined, string[] spaced)
    {
        var (o, error) = CommandLine.Parse(joined);
        Assert.Null(error);
        // The whole result is compared, options and error together. The rows show that only the
        // first '=' splits, so "/tmp/x=y" stays whole, and that a joined value may begin with a
        // dash: "--data-dir=-odd" means the folder "./-odd".
        Assert.Equal(CommandLine.Parse(spaced), (o, error));
    }

    /// <summary>
    /// An empty value after '=' counts as missing and isn't taken from the next argument:
    /// "--data-dir=" followed by "-h" still asks for a folder. After a lone '--' nothing more is
    /// accepted, not even a known option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus=1" }, "unknown option '--bogus' (try --help)")]
    [InlineData(new[] { "--quiet=yes" }, "--quiet takes no value (given '--quiet=yes')")]
    [InlineData(new[] { "--version=2" }, "--version takes no value")]
    [InlineData(new[] { "--data-dir=", "-h" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--headless", "--seconds=" }, "--seconds needs a number")]
    [InlineData(new[] { "--size=big" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--", "--quiet" }, "unexpected argument '--quiet' after '--'")]
    [InlineData(new[] { "--quiet", "--", "save.db" }, "unexpected argument 'save.db' after '--'")]
    public void JoinedValuesAndTheEndOfOptions_MistakesAreNamed(string[] args, string message)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.StartsWith(message, error);
        // That hint belongs to values written after a space, where a leading dash is ambiguous;
        // after '=' it isn't.
        Assert.DoesNotContain("looks like an option", error);
    }

    /// <summary>
    /// Some rows are well formed and still refused: 3e38 is a number but over the limit of 1000000,
    /// which is itself accepted above, and 100x100 has the right shape but isn't an allowed size.
    /// An option is not swallowed as the value of the one before it, so "--screenshot --frames 3"
    /// lacks a file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--pace", "newcomer" }, "--pace only goes with --autoplay")]
    [InlineData(new[] { "--autoplay", "--pace", "slow" }, "--pace needs fast or newcomer")]
    [InlineData(new[] { "--autoplay", "--pace" }, "--pace needs fast or newcomer")]
    [InlineData(new[] { "--store", "attic" }, "--store needs standard or mall")]
    [InlineData(new[] { "--headless" }, "--headless needs --seconds")]
    [InlineData(new[] { "--seconds", "3" }, "--seconds only goes with --headless")]
    [InlineData(new[] { "--headless", "--seconds", "0" }, "--seconds needs a number")]
    [InlineData(new[] { "--headless", "--seconds", "1", "--screenshot", "a.png" }, "--headless draws nothing")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot writes a PNG")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "-h" }, "'-h' looks like an option; write ./-h")]
    [InlineData(new[] { "--screenshot", "-x.png" }, "--screenshot needs a file name ('-x.png' looks like an option")]
    [InlineData(new[] { "--headless", "--seconds", "3e38" }, "at most 1000000")]
    [InlineData(new[] { "--headless", "--seconds", "NaN" }, "--seconds needs a number")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "cannot both be given")]
    [InlineData(new[] { "--size", "100x100" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--msaa", "maybe" }, "--msaa needs auto, on or off")]
    [InlineData(new[] { "--quiet", "--verbose" }, "--quiet and --verbose cannot both be given")]
    public void Mistakes_AreNamed(string[] args, string message)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        // Only a part of the message is compared, so a row can name the words that matter wherever
        // they stand in it.
        Assert.Contains(message, error);
    }

    [Fact]
    public void HelpAndVersion_AnswerAndExitWithoutStartingTheGame()
    {
        // Run writes to the writers it is given, which lets the test read its output without
        // touching the console.
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, error));
        foreach (var option in new[] { "--data-dir", "--reset", "--screenshot", "--frames", "--headless", "--seconds", "--fullscreen", "--windowed", "--version", "--debug-keys" })
            Assert.Contains(option, output.ToString());
        // The writer keeps what it was given, so the help text must go before the version line can
        // be compared as the whole output.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, Program.Run(["--version"], output, error));
        Assert.Equal($"gizmo-depot {Program.Version}", output.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", Program.Version);
        // A mistake exits with 2, unlike the 0 of an answered question, and its message goes to
        // the error writer.
        Assert.Equal(2, Program.Run(["--nope"], output, error));
        Assert.Contains("unknown option '--nope'", error.ToString());
    }
}
