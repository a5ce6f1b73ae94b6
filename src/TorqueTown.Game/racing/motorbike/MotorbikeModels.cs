using TorqueTown.Art;

namespace Kestrel;

/// <summary>
/// The looks of the kit motorbikes a scene uses, each built the first time a bike of that design
/// is spawned and shared by every later copy.
/// </summary>
public sealed class MotorbikeModels
{
    private readonly Dictionary<string, MotorbikeModel> models = new();

    public MotorbikeModel Get(MotorbikeDesign design)
    {
        if (!models.TryGetValue(design.Name, out var m)) models[design.Name] = m = MotorbikeModel.Build(design);
        return m;
    }
}
