namespace TorqueTown.Crash;

/// <summary>The side a finish-screen label slides in from.</summary>
public enum SlideFrom
{
    Left = 0,
    Right = 1,
    Top = 2,
    Buttom = 3,
}
