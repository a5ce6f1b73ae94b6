/*
 * Checks the everyday contract of PreferenceStore on a real file: values are set in memory, Flush
 * commits them, and a new store on the same path reads them back. Most tests therefore write with
 * one store and judge with another, because the writer would answer from memory even if nothing
 * had been saved. Two tests start from an unusable path, one kills a separate process to prove
 * that a commit outlives it, and the last shows that an engine frame does the flush by itself.
 */
using System.Diagnostics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that do not create the folder also rely on the store to do
    /// so.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tt-prefs-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly Logger log = new(null) { Console = false };

    private string DbPath => Path.Combine(folder, "prefs.db");

    public void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_SurviveANewStoreOnTheSameFile()
    {
        // The inner block disposes the first store before the second opens, so the values can only
        // come from the file.
        using (var s = new PreferenceStore(DbPath, log))
        {
            s.SetInt("Currency", 5400);
            s.SetFloat("MasterVolume", 0.25f);
            s.SetString("MobileControlType", "Tilt");
            // Spaces and non-ASCII letters, in the key as well as the value, must come back
            // unchanged.
            s.SetString("Current Vehicle name with spaces é", "ü");
            s.Flush();
        }
        using var again = new PreferenceStore(DbPath, log);
        Assert.Equal(5400, again.GetInt("Currency"));
        Assert.Equal(0.25f, again.GetFloat("MasterVolume"));
        Assert.Equal("Tilt", again.GetString("MobileControlType"));
        Assert.Equal("ü", again.GetString("Current Vehicle name with spaces é"));
    }

    [Fact]
    public void Writes_AreHeldInMemoryUntilTheFrameCommits()
    {
        using var s = new PreferenceStore(DbPath, log);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.SetInt("a", 3);
        Assert.Equal(3, s.GetInt("a"));
        // Three sets leave two pending writes, since the second value for "a" replaces the first
        // instead of queueing behind it.
        Assert.Equal(2, s.PendingWrites);
        // A second store sees only what is committed, so it works as a probe of the disk while the
        // first is still open.
        using (var peek = new PreferenceStore(DbPath, log)) Assert.False(peek.HasKey("a"));
        s.Flush();
        Assert.Equal(0, s.PendingWrites);
        using (var peek = new PreferenceStore(DbPath, log)) Assert.Equal(3, peek.GetInt("a"));
    }

    /// <summary>
    /// No conversion is made between kinds: a stored 7.5f read as an int gives 1000 and not 7, and
    /// the string "7" is not parsed. Only the getter of the stored kind returns the value.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void ReadingAsAnotherType_GivesTheDefault_AsAnAbsentKeyDoes(string stored)
    {
        using var s = new PreferenceStore(DbPath, log);
        switch (stored)
        {
            case "int": s.SetInt("k", 7); break;
            case "float": s.SetFloat("k", 7.5f); break;
            default: s.SetString("k", "7"); break;
        }
        s.Flush();
        using var r = new PreferenceStore(DbPath, log);
        Assert.Equal(stored == "int" ? 7 : 1000, r.GetInt("k", 1000));
        Assert.Equal(stored == "float" ? 7.5f : -1f, r.GetFloat("k", -1f));
        Assert.Equal(stored == "string" ? "7" : "none", r.GetString("k", "none"));
        Assert.Equal(1000, r.GetInt("absent", 1000));
        Assert.Equal("", r.GetString("absent"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_ReachTheDisk()
    {
        using (var s = new PreferenceStore(DbPath, log))
        {
            s.SetInt("Currency", 10);
            s.SetInt("Jump Levels", 3);
            s.SetString("Health", "x");
            s.Flush();
            // The key is already on disk from the flush before, so this has to remove a saved row
            // and not just cancel a pending write.
            s.DeleteKey("Jump Levels");
            s.Flush();
        }
        using (var s = new PreferenceStore(DbPath, log))
        {
            Assert.False(s.HasKey("Jump Levels"));
            Assert.True(s.HasKey("Currency"));
            s.DeleteAll();
            s.SetInt("Currency", 1000); // written after the wipe in the same frame: kept
            s.Flush();
        }
        using var last = new PreferenceStore(DbPath, log);
        // Health was on disk before the wipe, so its absence proves DeleteAll reached the file,
        // while Currency shows that the order of calls within one flush is kept.
        Assert.Equal(["Currency"], last.Keys);
        Assert.Equal(1000, last.GetInt("Currency"));
    }

    [Fact]
    public void CorruptFile_IsMovedAside_LoggedAndTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(folder);
        // The text does not begin with SQLite's file header, so it is rejected as not being a
        // database.
        File.WriteAllText(DbPath, "this is not a database, it is a sandwich" + new string('x', 5000));
        using var s = new PreferenceStore(DbPath, log);
        Assert.Empty(s.Keys);
        Assert.True(log.Contains("moved to", LogLevel.Error));
        var aside = Directory.GetFiles(folder, "prefs.db.corrupt-*");
        Assert.Single(aside);
        // The file is kept under its new name with its content intact, so whatever it held can
        // still be looked at.
        Assert.StartsWith("this is not a database", File.ReadAllText(aside[0]));

        s.SetInt("Currency", 1);
        s.Flush();
        // The path must be usable again after the move, with a fresh database that saves as usual.
        using var again = new PreferenceStore(DbPath, log);
        Assert.Equal(1, again.GetInt("Currency"));
    }

    [Fact]
    public void UnreadablePlace_LeavesAWorkingInMemoryStore()
    {
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(DbPath); // a folder where the file should be
        // The constructor must not throw here. The store logs an error and goes on in memory,
        // where Flush is harmless and the value stays readable.
        using var s = new PreferenceStore(DbPath, log);
        s.SetInt("Currency", 5);
        s.Flush();
        Assert.Equal(5, s.GetInt("Currency"));
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Disposing a store in this process could save values on the way out, so only a killed process
    /// shows that the frame's own commit was enough.
    /// </summary>
    [Fact]
    public async Task ValueSetInAFrame_SurvivesAHardKillAfterThatFrame()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "TorqueTown.PrefsProbe.dll");
        Assert.True(File.Exists(probe), "the probe program is built next to the tests");
        // Standard output can be redirected only when the shell is not used to start the process.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add("Currency");
        psi.ArgumentList.Add("5400");
        using var child = Process.Start(psi)!;
        // The READY line is the signal to kill; doing it sooner could hit the probe before its
        // frame has committed. If the probe exits early the line is null and the check fails, and
        // a silent probe ends in a timeout after 60 seconds.
        var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal("READY", line);
        child.Kill(); // SIGKILL: no shutdown code runs
        // Kill only asks for the end of the process, so wait until it is gone before opening its
        // database.
        child.WaitForExit();

        using var s = new PreferenceStore(DbPath, log);
        Assert.Equal(5400, s.GetInt("Currency"));
    }

    [Fact]
    public void EngineFrame_CommitsTheFramesWrites()
    {
        using var host = new EngineHost();
        PlayerPrefs.SetInt("Currency", 77);
        Assert.Equal(1, host.Engine.Prefs.PendingWrites);
        // No Flush is called here: one engine step alone must bring the pending count from 1 to 0.
        host.Step(1);
        Assert.Equal(0, host.Engine.Prefs.PendingWrites);
    }
}
