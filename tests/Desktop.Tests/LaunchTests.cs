using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Desktop.Tests;

/// <summary>The command line's exit codes, run in this process with the console captured (so one at a time).</summary>
[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection;

[Collection("Console")]
public sealed class LaunchTests : IDisposable
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data", "buildsettings.json");
    readonly string _root = Directory.CreateTempSubdirectory("dustline-launch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Runs the game's command line; its exit code and what it wrote to standard error.</summary>
    static (int Code, string Errors) Launch(string? buildSettings, params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var errors = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(errors);
        try { return (Program.Launch(args, buildSettings), errors.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    string Script(params string[] lines)
    {
        var path = Path.Combine(_root, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void Build_settings_that_cannot_be_used_stop_the_game_with_one_line_and_code_2()
    {
        var path = Path.Combine(_root, "buildsettings.json");
        File.WriteAllText(path, "{ \"adUnits\": ");
        var data = Path.Combine(_root, "data");

        var (code, errors) = Launch(path, "--headless", "--script", Script("wait 0.1"), "--data-dir", data);

        Assert.Equal(2, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path + " is not valid JSON", line);
    }

    [Fact]
    public void A_headless_run_whose_every_save_failed_ends_with_code_4()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // A full disk: every new file in the data folder fails to be written.
        RegularFile.Faults.Inject(data, RegularFile.FileOp.CreateNew, 28);
        try
        {
            var (code, errors) = Launch(Shipped, "--headless", "--script", Script("set Coins int 250", "wait 0.2"), "--data-dir", data);

            Assert.Equal(Program.ExitUnsaved, code);
            Assert.Contains("progress of this run could not be saved (the disk is full)", errors);
        }
        finally { RegularFile.Faults.Clear(data); }

        // With the disk back, the same run saves and ends well.
        var (again, _) = Launch(Shipped, "--headless", "--script", Script("set Coins int 250", "wait 0.2"), "--data-dir", data);
        Assert.Equal(0, again);
        Assert.Equal(250, new FileStore(data, _ => { }).GetInt("Coins"));
    }
}
