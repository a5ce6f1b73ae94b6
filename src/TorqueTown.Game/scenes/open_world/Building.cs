using System.Numerics;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>A town building: a box of a facade look, with lit windows or not.</summary>
public sealed record Building(Vector3 Center, Vector3 Size, int Facade, bool Lit);
