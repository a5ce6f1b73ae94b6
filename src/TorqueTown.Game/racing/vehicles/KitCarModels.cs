using TorqueTown.Art;

namespace Kestrel;

/// <summary>
/// The looks of the kit cars a scene uses, each built the first time a car of that design is
/// spawned and shared by every later copy (the grid of a race fields the same design many times).
/// </summary>
public sealed class KitCarModels
{
    private readonly Dictionary<string, RacerModel> models = new();

    public RacerModel Get(KitCarDesign design)
    {
        if (!models.TryGetValue(design.Name, out var m)) models[design.Name] = m = RacerModel.Build(design.Shape, design.Livery);
        return m;
    }
}
