using TorqueTown.Engine;

namespace FortuneWheel;

/// <summary>
/// The counters bar over the wheel: one element per prize kind. It shows the elements of every
/// kind the wheel can pay, and hides the element at the place of a segment that pays nothing.
/// </summary>
public sealed class UIProfileController : Behaviour
{
    /// <summary>The bar's own list of kinds (its order differs from the prize kinds').</summary>
    public enum ProfileKind { None = 0, Gold = 1, Energy = 2, Life = 3, Gem1 = 4, Gem2 = 5, Gem3 = 6, Gem4 = 7, Money = 8 }

    public sealed class UIProfileElement
    {
        public ProfileKind kind;
        public GameObject? element;
    }

    public List<UIProfileElement> UIProfileElements = new();

    protected override void Start()
    {
        var game = MiniGameController.ins;
        if (game is null) return;
        var pieces = game.PiecesOfWheel;
        for (int i = 0; i < pieces.Length; i++)
        {
            var kind = pieces[i].rewardCategory;
            if (kind == RewardEnum.None)
            {
                if (i < UIProfileElements.Count) UIProfileElements[i].element?.SetActive(false);
                continue;
            }
            // Matched by name: Life to Life, Energy to Energy, whatever their numbers.
            foreach (var e in UIProfileElements)
                if (e.kind.ToString() == kind.ToString()) e.element?.SetActive(true);
        }
    }
}
