/*
 * Pins down the storage format of C_PrefsX, which keeps arrays and vectors as Base64 blocks in
 * string prefs, booleans as ints and longs as two ints. The first tests compare exact text in both
 * directions, since a changed byte would make existing saves unreadable. The middle ones cover
 * wrong kinds, refused input and absent keys, where the log line matters as much as the value. The
 * rest write and read back extremes, empty arrays and ten thousand elements. A single host per
 * test holds the prefs and the log.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>
/// The stored bytes of every kind of value, fixed by known blocks so that saved games of other builds
/// read back, and round trips of every type at its extremes.
/// </summary>
public sealed class PrefsXFormatTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Tests compare this count before and after a call, so earlier errors do not matter.
    /// </summary>
    private int Errors() => host.Engine.Logger.Recent.Count(e => e.Level == LogLevel.Error);

    [Fact]
    public void Known_blocks_are_stored_byte_for_byte()
    {
        Assert.True(C_PrefsX.SetIntArray("ints", [1, 256, -1]));
        Assert.Equal("AQEAAAAAAQAA/////w==", PlayerPrefs.GetString("ints"));
        // The first byte is the type code, 1 for ints. Four bytes follow for each element, lowest
        // byte first, so 256 is 0, 1, 0, 0 and -1 is four times 0xFF: 1 + 3 x 4 = 13 bytes.
        Assert.Equal(Convert.FromBase64String(PlayerPrefs.GetString("ints")), new byte[] { 1, 1, 0, 0, 0, 0, 1, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF });

        Assert.True(C_PrefsX.SetBoolArray("bools", [true, false, true]));
        Assert.Equal("AgMAAAAF", PlayerPrefs.GetString("bools"));

        // The texts run together after the bar with no separators, so "ab", "" and "c" become
        // "abc". The block before the bar must carry the lengths needed to split them again.
        Assert.True(C_PrefsX.SetStringArray("strings", ["ab", "", "c"]));
        Assert.Equal("AwIAAQ==|abc", PlayerPrefs.GetString("strings"));

        Assert.True(C_PrefsX.SetVector3("v3", new Vector3(1.5f, -2f, 0.25f)));
        Assert.Equal("AAAAwD8AAADAAACAPg==", PlayerPrefs.GetString("v3")); // a Float array, code 0
        Assert.True(C_PrefsX.SetColor("colour", new Color(1f, 0.5f, 0.25f, 1f)));
        Assert.Equal("AAAAgD8AAAA/AACAPgAAgD8=", PlayerPrefs.GetString("colour"));
        // The same four numbers as the single colour above, yet the text differs: a colour array
        // has its own type code, while a single colour is stored as a Float array.
        Assert.True(C_PrefsX.SetColorArray("colours", [new Color(1f, 0.5f, 0.25f, 1f)]));
        Assert.Equal("BwAAgD8AAAA/AACAPgAAgD8=", PlayerPrefs.GetString("colours"));

        // A long is split into two int prefs. For -2 the low 32 bits read as the int -2 and the
        // high 32 bits are all ones, which is -1. The fallback of 99 would show up if either key
        // were missing.
        Assert.True(C_PrefsX.SetLong("K", -2));
        Assert.Equal(-2, PlayerPrefs.GetInt("K_lowBits", 99));
        Assert.Equal(-1, PlayerPrefs.GetInt("K_highBits", 99));

        Assert.True(C_PrefsX.SetBool("owned", true));
        Assert.Equal(1, PlayerPrefs.GetInt("owned"));
        C_PrefsX.SetBool("owned", false);
        // False is written as a real 0 and not by removing the key; a removed key would give 99.
        Assert.Equal(0, PlayerPrefs.GetInt("owned", 99));
    }

    [Fact]
    public void Stored_blocks_of_other_builds_read_back()
    {
        PlayerPrefs.SetString("v3s", "BQAAwD8AAADAAACAPg==");
        Assert.Equal([new Vector3(1.5f, -2f, 0.25f)], C_PrefsX.GetVector3Array("v3s"));
        // The lengths add up to 2 + 0 + 1 = 3 characters, so only "abc" is used and the text after
        // it is ignored without harm.
        PlayerPrefs.SetString("strings", "AwIAAQ==|abc and whatever follows");
        Assert.Equal(["ab", "", "c"], C_PrefsX.GetStringArray("strings"));
        PlayerPrefs.SetString("bools", "AgMAAAAF");
        Assert.Equal([true, false, true], C_PrefsX.GetBoolArray("bools"));
        // A Float array is a Float array whoever wrote it: a vector reads as floats and back.
        C_PrefsX.SetVector2("pair", new Vector2(3f, 4f));
        Assert.Equal([3f, 4f], C_PrefsX.GetFloatArray("pair"));
        C_PrefsX.SetFloatArray("four", [1f, 2f, 3f, 4f]);
        Assert.Equal(new Quaternion(1f, 2f, 3f, 4f), C_PrefsX.GetQuaternion("four"));
        // A vector takes the leading floats it needs and leaves the rest, so four stored floats
        // give a Vector2 of the first two.
        Assert.Equal(new Vector2(1f, 2f), C_PrefsX.GetVector2("four"));
    }

    /// <summary>
    /// No element count is stored for vectors: it is the length less the type byte, divided by 12.
    /// Anything left over means damage. Boolean arrays do need a stored count, as several share a
    /// byte.
    /// </summary>
    [Fact]
    public void The_block_length_alone_gives_the_element_count()
    {
        // 13 bytes as Vector3s (12 bytes each after the type byte): one element. 14 bytes: corrupt.
        PlayerPrefs.SetString("thirteen", "BQAAAAAAAAAAAAAAAA==");
        Assert.Equal([Vector3.Zero], C_PrefsX.GetVector3Array("thirteen"));
        int before = Errors();
        PlayerPrefs.SetString("fourteen", "BQAAAAAAAAAAAAAAAAA=");
        Assert.Empty(C_PrefsX.GetVector3Array("fourteen"));
        Assert.Equal(before + 1, Errors());
        Assert.True(host.Engine.Logger.Contains("Corrupt preference file for fourteen", LogLevel.Error));
    }

    [Fact]
    public void A_block_of_another_type_reads_empty_and_says_what_it_is_not()
    {
        C_PrefsX.SetIntArray("ints", [1, 256, -1]);
        // The message names the type that was asked for, not the one found; ShowArrayType is the
        // call that reports what is stored.
        Assert.Empty(C_PrefsX.GetFloatArray("ints"));
        Assert.True(host.Engine.Logger.Contains("ints is not a Float array", LogLevel.Error));
        C_PrefsX.SetFloatArray("floats", [1f]);
        Assert.Empty(C_PrefsX.GetBoolArray("floats"));
        Assert.True(host.Engine.Logger.Contains("floats is not a boolean array", LogLevel.Error));
        // Without the bar the reader cannot tell lengths from text, so this is reported as
        // corruption and not as a wrong type.
        PlayerPrefs.SetString("noBar", "AwIAAQ==abc");
        Assert.Empty(C_PrefsX.GetStringArray("noBar"));
        Assert.True(host.Engine.Logger.Contains("Corrupt preference file for noBar", LogLevel.Error));
        // Here the bar is in place but the block before it has another type code, so the complaint
        // is about the type.
        PlayerPrefs.SetString("notStrings", "AQEAAAA=|x");
        Assert.Empty(C_PrefsX.GetStringArray("notStrings"));
        Assert.True(host.Engine.Logger.Contains("notStrings is not a string array", LogLevel.Error));
    }

    [Fact]
    public void Show_array_type_names_the_stored_kind_even_of_a_string_array()
    {
        C_PrefsX.SetIntArray("ints", [4]);
        C_PrefsX.SetStringArray("names", ["Rammer", "Bolt"]);
        // A single vector is stored as three floats, so it is reported as a Float array below;
        // nothing in the entry says it was a vector.
        C_PrefsX.SetVector3("spot", Vector3.One);
        PlayerPrefs.SetString("blank", "");
        C_PrefsX.ShowArrayType("ints");
        C_PrefsX.ShowArrayType("names");
        C_PrefsX.ShowArrayType("spot");
        // Counted after the three calls that do log, so the blank entry must add no line at all,
        // not even an error.
        int lines = host.Engine.Logger.Recent.Count;
        C_PrefsX.ShowArrayType("blank");
        Assert.Equal(lines, host.Engine.Logger.Recent.Count);
        Assert.True(host.Engine.Logger.Contains("ints is a Int32 array", LogLevel.Info));
        Assert.True(host.Engine.Logger.Contains("names is a String array", LogLevel.Info));
        Assert.True(host.Engine.Logger.Contains("spot is a Float array", LogLevel.Info));
    }

    [Fact]
    public void A_string_array_refuses_null_entries_and_overlong_strings_and_stores_nothing()
    {
        // One null refuses the whole array: the valid "ok" before it is not stored either, as the
        // HasKey checks below show.
        Assert.False(C_PrefsX.SetStringArray("a", ["ok", null!]));
        Assert.True(host.Engine.Logger.Contains("Can't save null entries in the string array when setting a", LogLevel.Error));
        // 256 is one over the limit. 255, the largest number a single byte can hold, is accepted
        // and is used in the round trip of odd strings.
        Assert.False(C_PrefsX.SetStringArray("b", [new string('x', 256)]));
        Assert.True(host.Engine.Logger.Contains("Strings cannot be longer than 255 characters when setting b", LogLevel.Error));
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void Absent_keys_read_as_the_defaults()
    {
        Assert.False(C_PrefsX.GetBool("none"));
        Assert.True(C_PrefsX.GetBool("none", true));
        Assert.Equal(0L, C_PrefsX.GetLong("none"));
        // This default has something in both halves, int.MinValue above and 5 below, so a getter
        // that lost or mixed up either half would be caught.
        Assert.Equal(long.MinValue + 5, C_PrefsX.GetLong("none", long.MinValue + 5));
        PlayerPrefs.SetInt("half_lowBits", 7); // the high half is missing: it takes the default's
        // The stored 7 replaces the low half and the high half comes from the default: -3 x 2^32 +
        // 7 = -12884901881.
        Assert.Equal((-3L << 32) | 7, C_PrefsX.GetLong("half", -3L << 32));
        Assert.Equal(Vector2.Zero, C_PrefsX.GetVector2("none"));
        Assert.Equal(Vector3.One, C_PrefsX.GetVector3("none", Vector3.One));
        Assert.Equal(Quaternion.Identity, C_PrefsX.GetQuaternion("none"));
        Assert.Equal(Color.Clear, C_PrefsX.GetColor("none"));
        // The two extra arguments are the fill value and the length of the array returned for an
        // absent key, here two nines.
        Assert.Equal([9, 9], C_PrefsX.GetIntArray("none", 9, 2));
        Assert.Empty(C_PrefsX.GetColorArray("none"));
        Assert.Equal([true, true, true], C_PrefsX.GetBoolArray("none", true, 3));
        Assert.Equal(["-", "-"], C_PrefsX.GetStringArray("none", "-", 2));
        // A Float array too short for the value asked reads as the plain default.
        C_PrefsX.SetFloatArray("one", [5f]);
        // The 5 that is there is not used for X: a value is read whole or not at all.
        Assert.Equal(Vector3.Zero, C_PrefsX.GetVector3("one"));
        Assert.Equal(Quaternion.Identity, C_PrefsX.GetQuaternion("one"));
    }

    // Round trips ------------------------------------------------------------------------------------

    private static readonly float[] Singles =
        [0f, -0f, 1f, -1f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC01234)];

    /// <summary>
    /// Plain equality calls 0 and -0 equal and treats all NaNs alike. Comparing the bits also
    /// catches a lost sign or a changed NaN payload, such as the 0x7FC01234 in Singles.
    /// </summary>
    private static void SameBits(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));

    [Fact]
    public void Numbers_round_trip_at_their_extremes_and_at_ten_thousand_elements()
    {
        int[] ints = [int.MinValue, -1, 0, 1, int.MaxValue];
        C_PrefsX.SetIntArray("ints", ints);
        Assert.Equal(ints, C_PrefsX.GetIntArray("ints"));
        // Runs from -40,000,000 to 9999 x 7919 - 40,000,000 = 39,182,081, so it has both signs,
        // uses all four bytes and stays within an int.
        var many = Enumerable.Range(0, 10_000).Select(i => i * 7919 - 40_000_000).ToArray();
        C_PrefsX.SetIntArray("many", many);
        Assert.Equal(many, C_PrefsX.GetIntArray("many"));
        C_PrefsX.SetIntArray("none", []);
        // With no elements only the type byte is left. The text is still not empty, which is how a
        // stored empty array is told from an absent key.
        Assert.Equal("AQ==", PlayerPrefs.GetString("none"));
        Assert.Empty(C_PrefsX.GetIntArray("none", 5, 3)); // stored empty is not absent

        C_PrefsX.SetFloatArray("floats", Singles);
        var back = C_PrefsX.GetFloatArray("floats");
        Assert.Equal(Singles.Length, back.Length);
        for (int i = 0; i < Singles.Length; i++) SameBits(Singles[i], back[i]);
        var manyFloats = Enumerable.Range(0, 10_000).Select(i => MathF.Sin(i) * 1e6f).ToArray();
        C_PrefsX.SetFloatArray("manyFloats", manyFloats);
        Assert.Equal(manyFloats, C_PrefsX.GetFloatArray("manyFloats"));

        // The values sit around the split between the halves. uint.MaxValue has a low half that
        // reads as the int -1 and a high half of 0; if the low half were joined with its sign, the
        // result would be -1.
        foreach (long v in new[] { long.MinValue, long.MaxValue, 0L, -1L, 1L << 32, uint.MaxValue, -(1L << 32) })
        {
            C_PrefsX.SetLong("long", v);
            Assert.Equal(v, C_PrefsX.GetLong("long"));
            // The other overload must ignore its default when both halves are stored, even for a
            // value of 0.
            Assert.Equal(v, C_PrefsX.GetLong("long", 12345));
        }
    }

    [Fact]
    public void Vectors_rotations_and_colours_round_trip_singly_and_in_arrays()
    {
        // Infinity, NaN and -0 must pass through untouched: no getter may clamp a colour or
        // normalise a rotation.
        float nan = float.NaN, inf = float.PositiveInfinity;
        var v2 = new Vector2(nan, -inf);
        var v3 = new Vector3(float.MaxValue, -0f, inf);
        var q = new Quaternion(nan, 0.5f, -0.5f, float.Epsilon);
        var c = new Color(inf, nan, -1f, 2f);
        C_PrefsX.SetVector2("v2", v2);
        C_PrefsX.SetVector3("v3", v3);
        C_PrefsX.SetQuaternion("q", q);
        C_PrefsX.SetColor("c", c);
        var r2 = C_PrefsX.GetVector2("v2");
        SameBits(v2.X, r2.X); SameBits(v2.Y, r2.Y);
        var r3 = C_PrefsX.GetVector3("v3", Vector3.One);
        SameBits(v3.X, r3.X); SameBits(v3.Y, r3.Y); SameBits(v3.Z, r3.Z);
        var rq = C_PrefsX.GetQuaternion("q");
        SameBits(q.X, rq.X); SameBits(q.W, rq.W); Assert.Equal(q.Y, rq.Y);
        var rc = C_PrefsX.GetColor("c");
        SameBits(c.R, rc.R); SameBits(c.G, rc.G); Assert.Equal(c.A, rc.A);

        var rng = new Random(4);
        // Gives values from -1000 to 1000. The fixed seed of 4 above makes every run use the same
        // numbers, so a failure can be repeated.
        float F() => (float)(rng.NextDouble() * 2000 - 1000);
        var a2 = Enumerable.Range(0, 10_000).Select(_ => new Vector2(F(), F())).ToArray();
        var a3 = Enumerable.Range(0, 10_000).Select(_ => new Vector3(F(), F(), F())).ToArray();
        var aq = Enumerable.Range(0, 10_000).Select(_ => new Quaternion(F(), F(), F(), F())).ToArray();
        var ac = Enumerable.Range(0, 10_000).Select(_ => new Color(F(), F(), F(), F())).ToArray();
        C_PrefsX.SetVector2Array("a2", a2);
        C_PrefsX.SetVector3Array("a3", a3);
        C_PrefsX.SetQuaternionArray("aq", aq);
        C_PrefsX.SetColorArray("ac", ac);
        Assert.Equal(a2, C_PrefsX.GetVector2Array("a2"));
        Assert.Equal(a3, C_PrefsX.GetVector3Array("a3"));
        Assert.Equal(aq, C_PrefsX.GetQuaternionArray("aq"));
        Assert.Equal(ac, C_PrefsX.GetColorArray("ac"));
        // Every vector-like kind must accept an empty array and report success, as an empty array
        // is a valid value to save.
        foreach (var key in new[] { "e2", "e3", "eq", "ec" })
        {
            bool stored = key switch
            {
                "e2" => C_PrefsX.SetVector2Array(key, []),
                "e3" => C_PrefsX.SetVector3Array(key, []),
                "eq" => C_PrefsX.SetQuaternionArray(key, []),
                _ => C_PrefsX.SetColorArray(key, []),
            };
            Assert.True(stored);
        }
        // The default asks for four ones, but the key exists, so the stored empty array wins.
        Assert.Empty(C_PrefsX.GetVector2Array("e2", Vector2.One, 4));
        Assert.Empty(C_PrefsX.GetVector3Array("e3"));
        Assert.Empty(C_PrefsX.GetQuaternionArray("eq"));
        Assert.Empty(C_PrefsX.GetColorArray("ec"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10_000)]
    public void Boolean_arrays_round_trip_and_pad_the_last_byte_with_zero_bits(int count)
    {
        // Seeded with the count, so each case has its own pattern and gives the same one on every
        // run.
        var rng = new Random(count);
        var bools = Enumerable.Range(0, count).Select(_ => rng.Next(2) == 1).ToArray();
        Assert.True(C_PrefsX.SetBoolArray("b", bools));
        var block = Convert.FromBase64String(PlayerPrefs.GetString("b"));
        // One type byte and a four-byte count come first, then eight booleans to a byte, rounded
        // up: 0 booleans take 5 bytes, 8 take 6 and 9 take 7.
        Assert.Equal(5 + (count + 7) / 8, block.Length);
        // Bits fill from the lowest up. With 9 booleans the last byte holds one of them, so
        // shifting it right by 1 leaves just the padding, which must be 0. At a multiple of 8
        // there is no padding to check.
        if (count % 8 != 0) Assert.Equal(0, block[^1] >> (count % 8));
        Assert.Equal(bools, C_PrefsX.GetBoolArray("b"));
        // A default of three trues must not replace what is stored, not even in the case of 0
        // booleans.
        Assert.Equal(bools, C_PrefsX.GetBoolArray("b", true, 3));
    }

    [Fact]
    public void String_arrays_round_trip_with_bars_empty_strings_surrogates_and_ten_thousand_entries()
    {
        // Base64 contains no bar, so the first bar ends the lengths and later ones belong to the
        // text. The car sign takes two chars, so counting it as one would shift the strings after
        // it. Empty strings at both ends show that entries without any text are kept.
        string[] odd = ["", "a|b", "|", new string('z', 255), "\uD83D\uDE97 crash", "naïve", ""];
        Assert.True(C_PrefsX.SetStringArray("odd", odd));
        Assert.Equal(odd, C_PrefsX.GetStringArray("odd"));
        Assert.True(C_PrefsX.SetStringArray("none", []));
        // Stored empty is not absent here either, so the default of two "x" is not used.
        Assert.Empty(C_PrefsX.GetStringArray("none", "x", 2));
        // The entries vary in length from 5 to 8 characters, so one wrong length would spoil those
        // that follow.
        var many = Enumerable.Range(0, 10_000).Select(i => "car " + i).ToArray();
        Assert.True(C_PrefsX.SetStringArray("many", many));
        Assert.Equal(many, C_PrefsX.GetStringArray("many"));
    }
}
