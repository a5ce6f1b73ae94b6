using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace FortuneWheel;

/// <summary>One segment of the wheel as the content gives it: its prize, look and chance.</summary>
public sealed class PieceFeatures
{
    public RewardEnum rewardCategory;
    public Color backgroundColor = Color.White;
    public Sprite? backgroundSprite;
    /// <summary>Filled from the category icons when the wheel is built.</summary>
    public Sprite? rewardIcon;
    public int rewardAmount;
    /// <summary>The amount as shown, written once so the header's change at every peg makes no string.</summary>
    public string amountText = "";
    /// <summary>0..100; used only when results are controlled.</summary>
    public int rewardChance;
    /// <summary>What the confetti is cut from when this prize is claimed.</summary>
    public Texture? confetiIcon;
}

/// <summary>The icon shown for one kind of prize.</summary>
public sealed class CategoryIcons
{
    public RewardEnum category;
    public Sprite? rewardIcon;
}
