using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace FortuneWheel;

/// <summary>
/// One segment on the wheel: its wedge, prize icon and amount. The canvas lays children out
/// without their parents' turn, so the segment places its icon and amount on the circle itself,
/// at the angle it points to now; the amount stays upright to be read while the wheel turns.
/// </summary>
public sealed class PieceObject : Behaviour
{
    public Image? backgroundImage;
    public Image? rewardIcon;
    public Text? rewardAmount;
    public RewardEnum rewardCategory;
    public int index;

    /// <summary>Distances from the hub, as parts of the wheel's radius.</summary>
    public float iconRadius = 0.64f, amountRadius = 0.38f;

    public void SetValues(int pieceNo)
    {
        index = pieceNo;
        var game = MiniGameController.ins;
        if (game is null || pieceNo < 0 || pieceNo >= game.PiecesOfWheel.Length) return;
        var piece = game.PiecesOfWheel[pieceNo];
        if (backgroundImage is not null)
        {
            if (game.useCustomBackgrounds && pieceNo < game.CustomBackgrounds.Length)
            {
                backgroundImage.Color = Color.White;
                backgroundImage.Sprite = game.CustomBackgrounds[pieceNo];
            }
            else
            {
                backgroundImage.Color = piece.backgroundColor;
                if (piece.backgroundSprite is not null) backgroundImage.Sprite = piece.backgroundSprite;
            }
        }
        rewardCategory = piece.rewardCategory;
        if (rewardAmount is not null) rewardAmount.Value = piece.rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var c in game.categoryIcons)
        {
            if (c.category != rewardCategory) continue;
            if (rewardIcon is not null) rewardIcon.Sprite = c.rewardIcon;
            piece.rewardIcon = c.rewardIcon;
        }
    }

    protected override void LateUpdate()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null) return;
        float radius = rect.SizeDelta.X / 2f;
        // The wedge is drawn pointing at nine o'clock before it is turned.
        float a = (180f + rect.DrawRotation) * MathEx.Deg2Rad;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (rewardIcon is not null) rewardIcon.RectTransform.AnchoredPosition = dir * radius * iconRadius;
        if (rewardAmount is not null) rewardAmount.RectTransform.AnchoredPosition = dir * radius * amountRadius;
    }
}
