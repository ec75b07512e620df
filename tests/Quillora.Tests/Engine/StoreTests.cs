using System.Diagnostics;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IPreferencesStore Open(string kind) => kind == "memory" ? new MemoryPreferencesStore() : new SqlitePreferencesStore(_dir);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_read_back_with_the_type_they_were_written_with(string kind)
    {
        var s = Open(kind);
        try
        {
            s.SetString("GameData", "{\"score\":5}");
            s.SetInt("count", -7);
            s.SetFloat("volume", 0.1f);
            Assert.Equal("{\"score\":5}", s.GetString("GameData"));
            Assert.Equal(-7, s.GetInt("count"));
            Assert.Equal(0.1f, s.GetFloat("volume"));
            // a key of another type is absent to a typed read
            Assert.Equal(42, s.GetInt("GameData", 42));
            Assert.Equal("d", s.GetString("count", "d"));
            Assert.Equal(1.5f, s.GetFloat("count", 1.5f));
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal("", s.GetString("missing"));
            Assert.True(s.HasKey("count"));
            s.SetString("count", "now a string"); // rewriting changes the type
            Assert.Equal(0, s.GetInt("count"));
            s.DeleteKey("count");
            Assert.False(s.HasKey("count"));
            Assert.Equal("it's; DROP TABLE prefs; --", RoundTrip(s, "it's; DROP TABLE prefs; --"));
        }
        finally
        {
            (s as IDisposable)?.Dispose();
        }
    }

    private static string RoundTrip(IPreferencesStore s, string v)
    {
        s.SetString(v, v);
        return s.GetString(v);
    }

    [Fact]
    public void Sqlite_values_survive_close_and_reopen()
    {
        using (var s = new SqlitePreferencesStore(_dir))
        {
            s.SetString("a", "alpha");
            s.SetInt("b", int.MaxValue);
            s.SetFloat("c", 3.14159274f);
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using (var s = new SqlitePreferencesStore(_dir))
        {
            Assert.Equal("alpha", s.GetString("a"));
            Assert.Equal(int.MaxValue, s.GetInt("b"));
            Assert.Equal(3.14159274f, s.GetFloat("c"));
            Assert.Equal(0, s.GetFloat("b"));
            Assert.False(s.HasKey("gone"));
            Assert.Null(s.RecoveredFrom);
        }
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }

    [Fact]
    public void An_unreadable_store_file_is_kept_aside_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.db");
        var junk = new byte[4096];
        new Random(1).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        using var s = new SqlitePreferencesStore(_dir);
        Assert.Equal(path + ".corrupt", s.RecoveredFrom);
        Assert.Equal(junk, File.ReadAllBytes(path + ".corrupt"));
        s.SetInt("x", 1);
        Assert.Equal(1, s.GetInt("x"));
    }

    [Fact]
    public void Every_write_that_returned_survives_the_writer_being_killed()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Quillora.StoreWriter.dll");
        Assert.True(File.Exists(writer), "the writer program is built beside the tests");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(_dir);
        using var p = Process.Start(psi)!;
        int lastAck = -1;
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lastAck = int.Parse(line);
                if (lastAck >= 150) break;
            }
        }
        finally
        {
            p.Kill(); // SIGKILL on Linux: no clean-up runs in the writer
            p.WaitForExit();
        }
        Assert.True(lastAck >= 150, "writer stopped early: " + p.StandardError.ReadToEnd());
        using var s = new SqlitePreferencesStore(_dir);
        for (int i = 0; i <= lastAck; i++)
        {
            Assert.Equal(i, s.GetInt("int" + i, -1));
            Assert.Equal("value " + i, s.GetString("str" + i));
        }
    }

    [Fact]
    public void Prefs_facade_forwards_to_the_hosts_store()
    {
        var store = new MemoryPreferencesStore();
        using var host = new HeadlessHost(_ => { }, store);
        Prefs.SetInt("SpleshInterstitialShowCount", 2);
        Assert.Equal(2, store.GetInt("SpleshInterstitialShowCount"));
        Assert.True(Prefs.HasKey("SpleshInterstitialShowCount"));
    }
}
