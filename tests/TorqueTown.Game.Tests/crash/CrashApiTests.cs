/*
 * Checks the coin balance and the scene unlock flags that C_API keeps in PlayerPrefs, by writing
 * through one side and reading through the other. xUnit builds a new instance for each test, so
 * each has its own host, three registered scenes and an empty list of balance changes. The
 * constructor subscribes that list to a static event, and Dispose must take it off again.
 */
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash mode's coin balance (the one the whole game shares) and its scene unlock flags.</summary>
public sealed class CrashApiTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly List<int> changes = new();

    public CrashApiTests()
    {
        C_API.OnPlayerCoinsChanged += changes.Add;
        // Scenes 0 to 2 are inside the build, which makes 3 the first index outside it.
        for (int i = 0; i < 3; i++) host.Engine.Scenes.Register("Scene " + i, _ => null);
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so a handler left on it would go on recording
        // the changes of later tests.
        C_API.OnPlayerCoinsChanged -= changes.Add;
        host.Dispose();
    }

    [Fact]
    public void Adding_to_no_balance_stores_the_sum_and_tells_the_listeners()
    {
        Assert.Equal(0, C_API.GetCurrency());
        C_API.AddCurrency(250);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(250, PlayerPrefs.GetInt("Currency", -1));
        Assert.Equal([250], changes);
        // The open world sees the same coins at once.
        PlayerData.LoadCurrency();
        Assert.Equal(250, PlayerData.currency);
    }

    /// <summary>
    /// Listeners get the change really made, not the price: 40 coins against a price of 100 report
    /// -40. An empty purse still reports once, with 0, and logs no error.
    /// </summary>
    [Theory]
    [InlineData(40, 100, 0, -40, true)]        // spending past the balance leaves 0, never -60
    [InlineData(1000, 1000, 0, -1000, false)]
    [InlineData(5000, 1090, 3910, -1090, false)]
    [InlineData(0, 10, 0, 0, false)]
    public void Spending_never_leaves_a_negative_balance(int balance, int price, int left, int change, bool logged)
    {
        PlayerPrefs.SetInt("Currency", balance);
        C_API.ConsumeCurrency(price);
        Assert.Equal(left, PlayerPrefs.GetInt("Currency", -1));
        Assert.Equal(left, C_API.GetCurrency());
        Assert.Equal([change], changes);
        Assert.Equal(logged, host.Engine.Logger.Contains("the balance stops at 0", LogLevel.Error));
    }

    /// <summary>
    /// 2,147,480,000 + 10,000 would pass the top of an int by 6,353 and wrap to a negative number.
    /// Adding 0 to -500 also rewrites the stored balance as 0.
    /// </summary>
    [Theory]
    [InlineData(2_147_480_000, 10_000, int.MaxValue)] // a big payout on a full purse stops at the top
    [InlineData(-500, 0, 0)]                          // a negative balance of an older build reads as 0
    [InlineData(300, -1000, 0)]
    public void Sums_stop_at_the_ends_of_the_range(int stored, int add, int expected)
    {
        PlayerPrefs.SetInt("Currency", stored);
        C_API.AddCurrency(add);
        Assert.Equal(expected, PlayerPrefs.GetInt("Currency"));
        Assert.Equal(expected, C_API.GetCurrency());
    }

    [Fact]
    public void Scenes_unlock_only_inside_the_build()
    {
        int count = host.Engine.Scenes.SceneCountInBuildSettings;
        Assert.False(C_API.CheckLevel(1));
        C_API.UnlockLevel(1);
        Assert.True(C_API.CheckLevel(1));
        Assert.Equal(1, PlayerPrefs.GetInt("UnlockedLevel1"));
        C_API.UnlockLevel(count);
        C_API.UnlockLevel(-1);
        Assert.False(PlayerPrefs.HasKey("UnlockedLevel" + count));
        Assert.False(PlayerPrefs.HasKey("UnlockedLevel-1"));
        Assert.False(C_API.CheckLevel(count));
        // Scene twelve is "UnlockedLevel12": plain digits, no padding.
        PlayerPrefs.SetInt("UnlockedLevel12", 1);
        // The flag alone decides: scene 12 counts as unlocked although the build has no such
        // scene. Only unlocking checks the range.
        Assert.True(C_API.CheckLevel(12));
    }

    [Fact]
    public void Next_level_remembers_and_loads_a_scene_of_the_build_and_ignores_others()
    {
        C_API.NextLevel(2);
        host.Step(2);
        Assert.Equal(2, PlayerPrefs.GetInt("SelectedScene", -1));
        Assert.Equal("Scene 2", host.Engine.Scenes.ActiveScene.Name);
        C_API.NextLevel(3);
        // The ignored request gets the same two steps as the valid one, so a load started by
        // mistake would have time to show.
        host.Step(2);
        Assert.Equal(2, PlayerPrefs.GetInt("SelectedScene", -1));
        Assert.Equal("Scene 2", host.Engine.Scenes.ActiveScene.Name);
    }
}
