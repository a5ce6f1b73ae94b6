/*
 * Pins down how the player's balance and other saved values are read, changed and written.
 * PlayerData.currency is the balance in memory, while PlayerPrefs is the store that belongs to the
 * running EngineHost, so a host is started before either is used. Most tests put a value in one of
 * the two, call PlayerData or StoredValues, and then compare both sides. Values that
 * PlayerPrefs.SetInt cannot express are put in the file through RawStore before the host opens it.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Progress;

public class PlayerDataTests
{
    [Fact]
    public void FirstRun_ShowsStartingBalance_WithoutWritingIt()
    {
        using var host = new EngineHost();
        PlayerData.LoadCurrency();
        Assert.Equal(1000, PlayerData.currency);
        // The 1000 is only a default for reading: had loading stored it, the key would exist now.
        Assert.False(PlayerPrefs.HasKey("Currency"));
    }

    [Fact]
    public void Restart_ShowsTheStoredBalance()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tt-pd-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The inner block closes the first host before the second opens the same folder, as a
            // real restart would.
            using (var first = new EngineHost(dataFolder: folder))
            {
                PlayerPrefs.SetInt("Currency", 5400);
                first.Step(1);
            }
            // Being declared inside the try, this host is disposed before the finally block
            // deletes its folder.
            using var second = new EngineHost(dataFolder: folder);
            PlayerData.LoadCurrency();
            Assert.Equal(5400, PlayerData.currency);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void CorruptedBalance_StringUnderCurrency_ReadsAsAbsent()
    {
        using var host = new EngineHost();
        PlayerPrefs.SetString("Currency", "lots");
        PlayerData.LoadCurrency();
        Assert.Equal(1000, PlayerData.currency);
        // The addition starts from the same default as the load, 1000 + 500, and its result
        // replaces the string with an int.
        PlayerData.AddCurrency(500);
        Assert.Equal(1500, PlayerData.currency);
        Assert.Equal(1500, PlayerPrefs.GetInt("Currency"));
    }

    [Fact]
    public void AddCurrency_ReReadsTheStore_SoCoinsWrittenElsewhereAreKept_AndLogs()
    {
        using var host = new EngineHost();
        PlayerData.LoadCurrency();
        PlayerPrefs.SetInt("Currency", 2000); // the crash mode wrote the balance directly
        // Memory still holds 1000 here, so adding to that would give 1800 and lose the other
        // mode's coins; 2000 + 800 shows the store was read again.
        PlayerData.AddCurrency(800);
        Assert.Equal(2800, PlayerData.currency);
        Assert.Equal(2800, PlayerPrefs.GetInt("Currency"));
        Assert.True(host.Engine.Logger.Contains("800 added", LogLevel.Info));
    }

    /// <summary>
    /// Rows are starting balance, price, expected balance and whether an error is logged. Only a
    /// price above the balance logs; a negative price works as a refund, and 2147483000 + 1000 lies
    /// past int.MaxValue, so it is held there without an error.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 0, false)]     // nothing to spend: stays 0, and 0 is written
    [InlineData(1000, 300, 700, false)]
    [InlineData(1000, 1000, 0, false)]
    [InlineData(500, 1000, 0, true)]   // the caller forgot to test the price: 0, never -500
    [InlineData(1, int.MaxValue, 0, true)]
    [InlineData(2147483000, -1000, int.MaxValue, false)] // a refund stops at the top, never wraps
    public void DeductCurrency(int start, int price, int expected, bool logged)
    {
        using var host = new EngineHost();
        PlayerData.currency = start;
        PlayerData.DeductCurrency(price);
        Assert.Equal(expected, PlayerData.currency);
        // The fallback of -1 tells a written 0 from a key that was not written at all.
        Assert.Equal(expected, PlayerPrefs.GetInt("Currency", -1));
        Assert.Equal(logged, host.Engine.Logger.Contains("the balance stops at 0", LogLevel.Error));
    }

    /// <summary>
    /// The first row passes int.MaxValue by 253 and is held there. In the last, int.MinValue - 1 in
    /// plain 32-bit arithmetic would wrap to a full purse, while the rule asks for 0.
    /// </summary>
    [Theory]
    [InlineData(2147483400, 500, int.MaxValue)] // the coin bag on a full purse
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -500, 0)]                   // a negative sum is never stored
    [InlineData(int.MinValue, -1, 0)]
    public void AddCurrency_SaturatesRatherThanWrapping(int stored, int amount, int expected)
    {
        using var host = new EngineHost();
        PlayerPrefs.SetInt("Currency", stored);
        PlayerData.AddCurrency(amount);
        Assert.Equal(expected, PlayerData.currency);
        Assert.Equal(expected, PlayerPrefs.GetInt("Currency"));
    }

    /// <summary>
    /// Two rules meet here: a number that does not fit an int counts as absent and gives 1000,
    /// while a negative one that does fit is a real balance and is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(2147483648L, 1000)]   // one past int32: the starting balance, not int.MinValue
    [InlineData(4294967295L, 1000)]   // read as -1 when the top bits were dropped
    [InlineData(-2147483649L, 1000)]
    [InlineData(-500L, 0)]            // written by an older build: read as 0
    [InlineData(5400L, 5400)]
    public void StoredBalance_OutsideTheIntRangeOrNegative_ReadsSafely(long stored, int expected)
    {
        // The row must be in the file before the host opens the folder. Disposal runs in reverse
        // order, so the host lets go of the file before the store deletes it.
        using var store = new RawStore();
        store.Put("Currency", stored);
        using var host = new EngineHost(dataFolder: store.Folder);
        PlayerData.LoadCurrency();
        Assert.Equal(expected, PlayerData.currency);
    }

    [Theory]
    [InlineData(4294967299L, 0)] // 2^32 + 3 is not car 3
    [InlineData(-1L, 0)]
    [InlineData(99L, 0)]
    [InlineData(3L, 3)]
    public void StoredIndex_IsCheckedAgainstTheIntRangeThenTheList(long stored, int expected)
    {
        using var store = new RawStore();
        store.Put(PrefKeys.CurrentVehicle, stored);
        using var host = new EngineHost(dataFolder: store.Folder);
        // The list length is 6, so 99 fits an int but lies past the end and falls back to 0, as -1
        // does, while 3 is kept.
        Assert.Equal(expected, StoredValues.GetIndex(PrefKeys.CurrentVehicle, 6));
    }

    [Fact]
    public void ClearData_ErasesEveryKey_AndStoresTheStartingBalance()
    {
        using var host = new EngineHost();
        // The keys cover int, float and string values and an unlock, so a reset that misses one
        // kind leaves a key behind.
        PlayerPrefs.SetInt("Currency", 9000);
        PlayerPrefs.SetInt(PrefKeys.JumpLevels, 3);
        PlayerPrefs.SetFloat(PrefKeys.MasterVolume, 0.2f);
        PlayerPrefs.SetFloat(PrefKeys.HealthOf("Hatchback"), 30f);
        PlayerPrefs.SetString(PrefKeys.DamageDataOf("Hatchback"), "{}");
        PlayerData.Unlock("Sports");
        host.Step(1);
        PlayerData.ClearData();
        host.Step(1);
        // Checked after another frame, so a key written back during that frame would show up here.
        Assert.Equal(["Currency"], host.Engine.Prefs.Keys);
        Assert.Equal(1000, PlayerPrefs.GetInt("Currency"));
        Assert.Equal(1000, PlayerData.currency);
        Assert.True(host.Engine.Logger.Contains("Player data has been reset.", LogLevel.Info));
    }

    [Fact]
    public void StoredForms_ColourRoundTrips_FlagsReadTheirOwnEncodings()
    {
        using var host = new EngineHost();
        // One third has no exact decimal form, so the equality below fails if the stored form
        // drops digits.
        var c = new Vector4(0.1f, 0.25f, 1f / 3f, 1f);
        StoredValues.SetColor(PrefKeys.CurrentPaintOf("Sedan"), c);
        Assert.Equal(c, StoredValues.GetColor(PrefKeys.CurrentPaintOf("Sedan")));
        Assert.Equal(StoredValues.White, StoredValues.GetColor(PrefKeys.CurrentPaintOf("Other")));
        // One unreadable part spoils the whole colour: the three good parts are not kept, and
        // white comes back.
        PlayerPrefs.SetString(PrefKeys.CurrentPaintOf("Bad"), "1;x;1;1");
        Assert.Equal(StoredValues.White, StoredValues.GetColor(PrefKeys.CurrentPaintOf("Bad")));

        PlayerPrefs.SetString(PrefKeys.FirstWheelDetachedOf("Sedan"), "TRUE");
        Assert.True(StoredValues.GetDetachFlag(PrefKeys.FirstWheelDetachedOf("Sedan")));
        Assert.False(StoredValues.GetDetachFlag(PrefKeys.SecondWheelDetachedOf("Sedan")));
        // Unlike the detach flag above, which accepts "TRUE", this one is matched by case: "true"
        // reads as off and "True" as on.
        PlayerPrefs.SetString(PrefKeys.AutoAcceleration, "true");
        Assert.False(StoredValues.AutoAccelerationOn());
        PlayerPrefs.SetString(PrefKeys.AutoAcceleration, "True");
        Assert.True(StoredValues.AutoAccelerationOn());
        // A number other than 0 is not enough for an unlock: 2 still reads as locked.
        PlayerPrefs.SetInt("Sports", 2);
        Assert.False(StoredValues.IsUnlocked("Sports"));
        PlayerData.Unlock("Sports");
        Assert.True(StoredValues.IsUnlocked("Sports"));
        // The key texts are spelled out because saved values are found by them; a changed prefix
        // would leave existing saves unread.
        Assert.Equal("Health" + "Sedan", PrefKeys.HealthOf("Sedan"));
        Assert.Equal("UnlockedLevel12", PrefKeys.UnlockedLevelOf(12));
    }
}
