/*
 * Checks which addresses DocumentFetcher reads as local files and which failure it reports for
 * others. xUnit builds a new instance for each case, so each has its own folder holding
 * config.json and its own fetcher, and Dispose removes both. Local reads go through Get with that
 * folder as the base, while the last test passes null for the folder.
 */
using System.Diagnostics;
using Dustline.Platform.Services;
using Xunit;

namespace Dustline.Platform.Tests;

public sealed class DocumentFetcherTests : IDisposable
{
    readonly string _base = Path.Combine(Path.GetTempPath(), "dustline-fetch-" + Guid.NewGuid().ToString("N"));
    readonly DocumentFetcher _fetcher = new();

    public DocumentFetcherTests()
    {
        Directory.CreateDirectory(_base);
        File.WriteAllText(Path.Combine(_base, "config.json"), "{\"a\": 1}");
    }

    public void Dispose()
    {
        _fetcher.Dispose();
        Directory.Delete(_base, recursive: true);
    }

    FetchedDocument Get(string address)
    {
        // On another thread: opening a pipe would block the caller itself.
        var task = Task.Run(() => _fetcher.GetTextAsync(address, _base, TimeSpan.FromSeconds(2), 1024));
        // The fetch is given two seconds; the longer wait of fifteen turns a fetch that ignores
        // its timeout into a failed test rather than a hung run.
        Assert.True(task.Wait(TimeSpan.FromSeconds(15)), "the fetch did not end");
        return task.Result;
    }

    [Theory]
    [InlineData("/etc/hostname", FetchFailure.BadAddress)]
    [InlineData("file:///etc/hostname", FetchFailure.BadAddress)]
    [InlineData("file://host/etc/hostname", FetchFailure.BadAddress)]
    [InlineData("linked/hostname", FetchFailure.Io)]
    [InlineData("../outside.json", FetchFailure.BadAddress)]
    [InlineData("pipe.json", FetchFailure.Io)]
    [InlineData("zero.json", FetchFailure.Io)]
    [InlineData("big.json", FetchFailure.TooLarge)]
    [InlineData("folder.json", FetchFailure.Io)]
    [InlineData("absent.json", FetchFailure.NotFound)]
    public void A_plain_path_stays_in_the_base_folder_and_only_small_regular_files_are_read(string address, FetchFailure failure)
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var p = Process.Start(new ProcessStartInfo("mkfifo", [Path.Combine(_base, "pipe.json")]) { UseShellExecute = false })!) p.WaitForExit();
        // /dev/zero never ends, so a read that followed this link would not reach an end of file.
        File.CreateSymbolicLink(Path.Combine(_base, "zero.json"), "/dev/zero");
        // One byte over the 1024 that Get allows.
        File.WriteAllText(Path.Combine(_base, "big.json"), new string(' ', 1025));
        Directory.CreateDirectory(Path.Combine(_base, "folder.json"));
        // Makes linked/hostname lie inside the base folder by its text but outside it on disk.
        // That case expects Io, while ../outside.json, which leaves by its text alone, expects
        // BadAddress.
        Directory.CreateSymbolicLink(Path.Combine(_base, "linked"), "/etc");

        var doc = Get(address);

        Assert.Equal(failure, doc.Failure);
        Assert.Null(doc.Text);
    }

    [Fact]
    public void A_plain_path_and_a_file_address_inside_the_folder_are_read()
    {
        Assert.Equal("{\"a\": 1}", Get("config.json").Text);
        Assert.Equal("{\"a\": 1}", Get(new Uri(Path.Combine(_base, "config.json")).AbsoluteUri).Text);
    }

    [Fact]
    public async Task Without_a_local_folder_only_http_and_https_are_fetched()
    {
        foreach (var address in new[] { "config.json", new Uri(Path.Combine(_base, "config.json")).AbsoluteUri, "/etc/hostname" })
        {
            var doc = await _fetcher.GetTextAsync(address, null, TimeSpan.FromSeconds(2), 1024);
            Assert.Equal(FetchFailure.BadAddress, doc.Failure);
        }
    }
}
