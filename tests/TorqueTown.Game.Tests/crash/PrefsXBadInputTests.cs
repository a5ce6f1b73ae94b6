/*
 * Feeds damaged or wrongly typed entries to the C_PrefsX getters listed in one table, so a single
 * loop covers them all. Each read must return the default named in the table and add exactly one
 * error line to the host's log. For damaged text, the bytes allocated by the read are measured as
 * well, to catch a getter that reserves memory for a count it has not checked. Same and Describe
 * compare results as text, which lets arrays and single values share the same check.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>
/// Stored text that no writer produced (damaged, cut short, of another kind, or made to hurt) reads
/// as every getter's default with one log line, and never allocates what a header claims.
/// </summary>
public sealed class PrefsXBadInputTests
{
    /// <summary>Every getter, with the default it must give for a damaged entry.</summary>
    private static readonly (string Name, Func<string, object> Get, object Default)[] Getters =
    [
        ("GetIntArray", k => C_PrefsX.GetIntArray(k), Array.Empty<int>()),
        ("GetIntArray(default)", k => C_PrefsX.GetIntArray(k, 7, 3), new[] { 7, 7, 7 }),
        ("GetFloatArray", k => C_PrefsX.GetFloatArray(k), Array.Empty<float>()),
        ("GetFloatArray(default)", k => C_PrefsX.GetFloatArray(k, 0.5f, 2), new[] { 0.5f, 0.5f }),
        ("GetVector2Array", k => C_PrefsX.GetVector2Array(k), Array.Empty<Vector2>()),
        ("GetVector3Array", k => C_PrefsX.GetVector3Array(k), Array.Empty<Vector3>()),
        ("GetVector3Array(default)", k => C_PrefsX.GetVector3Array(k, Vector3.One, 1), new[] { Vector3.One }),
        ("GetQuaternionArray", k => C_PrefsX.GetQuaternionArray(k), Array.Empty<Quaternion>()),
        ("GetColorArray", k => C_PrefsX.GetColorArray(k), Array.Empty<Color>()),
        ("GetBoolArray", k => C_PrefsX.GetBoolArray(k), Array.Empty<bool>()),
        ("GetBoolArray(default)", k => C_PrefsX.GetBoolArray(k, true, 2), new[] { true, true }),
        ("GetStringArray", k => C_PrefsX.GetStringArray(k), Array.Empty<string>()),
        ("GetStringArray(default)", k => C_PrefsX.GetStringArray(k, "?", 1), new[] { "?" }),
        ("GetVector2", k => C_PrefsX.GetVector2(k), Vector2.Zero),
        ("GetVector2(default)", k => C_PrefsX.GetVector2(k, new Vector2(1f, 2f)), new Vector2(1f, 2f)),
        ("GetVector3", k => C_PrefsX.GetVector3(k), Vector3.Zero),
        ("GetVector3(default)", k => C_PrefsX.GetVector3(k, Vector3.UnitY), Vector3.UnitY),
        ("GetQuaternion", k => C_PrefsX.GetQuaternion(k), Quaternion.Identity),
        ("GetColor", k => C_PrefsX.GetColor(k), Color.Clear),
        ("GetColor(default)", k => C_PrefsX.GetColor(k, Color.White), Color.White),
    ];

    /// <summary>
    /// Each case is a description for the failure message and the raw text stored under the key.
    /// Two are a megabyte long (1 &lt;&lt; 20 characters), one that fails to decode and one that
    /// decodes but is no valid entry for any getter.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not Base64", "this is not base64!" },
        { "cut short", "AQEAAAAAAQ" },
        { "a bar inside Base64", "AQEA|AAAA" },
        { "a boolean count of two thousand million in one byte", "Av///38B" },
        { "a negative boolean count", "Av////8B" },
        { "a string header longer than its text", "A8g=|ab" },
        { "a megabyte of text that is not Base64", new string('#', 1 << 20) },
        { "a megabyte of Base64 zeros", new string('A', 1 << 20) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Every_getter_reads_damaged_text_as_its_default_with_one_log_line(string what, string text)
    {
        using var host = new EngineHost();
        PlayerPrefs.SetString("K", text);
        foreach (var (name, get, expected) in Getters)
        {
            // Warm the getter up once, so what is measured is the read, not a first-use cost.
            get("K");
            // Taken after the warm-up call, which logs an error of its own that must not be
            // counted.
            int errors = ErrorCount(host);
            // Counted for this thread only, so work on other threads does not add to the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var value = get("K");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(Same(expected, value), $"{name} on {what} gave {Describe(value)}");
            Assert.True(ErrorCount(host) == errors + 1, $"{name} on {what} wrote {ErrorCount(host) - errors} error lines");
            // Decoding costs what is really stored; what a header claims is never allocated.
            long limit = text.Length > 4096 ? 2L * text.Length : 16 * 1024;
            // For a megabyte of text the limit is 2 bytes a character, the size of the string
            // itself, so even one full copy of it would fail. Short entries get 16 KiB, far below
            // the memory two thousand million booleans would need.
            Assert.True(allocated < limit, $"{name} on {what} allocated {allocated} bytes");
        }
    }

    [Fact]
    public void A_value_of_another_kind_under_the_key_reads_as_the_default()
    {
        using var host = new EngineHost();
        // The key exists but holds an int, so a getter cannot treat it as absent: it gives the
        // default and also logs the mismatch.
        PlayerPrefs.SetInt("K", 5);
        foreach (var (name, get, expected) in Getters)
        {
            int errors = ErrorCount(host);
            Assert.True(Same(expected, get("K")), name);
            Assert.True(ErrorCount(host) == errors + 1, $"{name} wrote {ErrorCount(host) - errors} error lines");
        }
        // An int flag is what a boolean is; a string is not, and reads as absent.
        PlayerPrefs.SetString("flag", "1");
        // Both defaults are tried, since false alone could also mean that the text had been read
        // as a false flag.
        Assert.False(C_PrefsX.GetBool("flag"));
        Assert.True(C_PrefsX.GetBool("flag", true));
    }

    private static int ErrorCount(EngineHost host)
    {
        int n = 0;
        foreach (var e in host.Engine.Logger.Recent) if (e.Level == LogLevel.Error) n++;
        return n;
    }

    /// <summary>
    /// Arrays compare by reference with Equals, so both sides are turned into text and their
    /// contents compared.
    /// </summary>
    private static bool Same(object expected, object actual) => Describe(expected) == Describe(actual);

    /// <summary>
    /// A string is itself a sequence of characters, so it is kept out of the list branch and
    /// printed whole.
    /// </summary>
    private static string Describe(object value) => value is System.Collections.IEnumerable list and not string
        ? "[" + string.Join(", ", list.Cast<object>()) + "]"
        : value.ToString() ?? "null";
}
