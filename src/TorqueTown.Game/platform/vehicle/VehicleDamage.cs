using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The visible damage of one car: dented body meshes, knocked and detached wheels, broken lights and
/// detachable parts, with the undamaged shape kept so a repair can restore it. The data is held as
/// four lists (undamaged and damaged vertices per mesh, undamaged and damaged wheel poses); the
/// flags say what is pending: a deformation to write out (deforming now) or a repair (repair now).
/// </summary>
public sealed class VehicleDamage : Behaviour
{
    private readonly List<(Vector3 Point, Vector3 Direction)> contacts = new();

    /// <summary>The car this damage belongs to (set by Initialize).</summary>
    public PlayerVehicle? Vehicle { get; private set; }

    /// <summary>The deformable meshes, in a fixed order (the saved data follows it).</summary>
    public List<MeshFilter> Meshes { get; } = new();
    public List<VehicleWheel> Wheels { get; } = new();
    public List<DetachablePart> DetachableParts { get; } = new();
    public List<VehicleLight> Lights { get; } = new();

    public List<Vector3[]> OriginalMeshes { get; private set; } = new();
    public List<Vector3[]> DamagedMeshes { get; private set; } = new();
    public List<WheelPose> OriginalWheels { get; private set; } = new();
    public List<WheelPose> DamagedWheels { get; private set; } = new();

    // Switches.
    public bool MeshDamage { get; set; } = true;
    public bool WheelDamage { get; set; } = true;
    public bool PartDamage { get; set; } = true;
    public bool LightDamage { get; set; } = true;

    // Flags.
    public bool Repaired { get; set; } = true;
    public bool RepairNow { get; set; }
    public bool Deformed { get; set; }
    public bool DeformingNow { get; set; }

    // Tuning.
    /// <summary>Radius around a contact within which vertices move, metres.</summary>
    public float DeformRadius { get; set; } = 0.6f;
    /// <summary>No vertex ever ends further than this from its undamaged place, metres.</summary>
    public float MaxDeformation { get; set; } = 0.2f;
    /// <summary>Dent depth per unit of impact strength (metres per m/s of closing speed).</summary>
    public float DeformPerStrength { get; set; } = 0.012f;
    /// <summary>Softer hits leave no mark.</summary>
    public float MinImpactStrength { get; set; } = 1.5f;
    public float WheelDamageRadius { get; set; } = 0.9f;
    public float MaxWheelOffset { get; set; } = 0.07f;
    /// <summary>A hit at least this strong next to a wheel tears it off.</summary>
    public float WheelDetachStrength { get; set; } = 24f;
    public float LightDamageRadius { get; set; } = 0.6f;

    /// <summary>Takes the car's meshes, wheels and lights when none were given, and records the undamaged shape.</summary>
    public void Initialize(PlayerVehicle? vehicle)
    {
        Vehicle = vehicle;
        if (vehicle is not null && Wheels.Count == 0) Wheels.AddRange(vehicle.WheelColliders);
        if (Lights.Count == 0) Lights.AddRange(GetComponentsInChildren<VehicleLight>(true));
        if (DetachableParts.Count == 0) DetachableParts.AddRange(GetComponentsInChildren<DetachablePart>(true));
        CheckMeshData();
        CheckWheelData();
    }

    /// <summary>Makes sure there is undamaged and damaged vertex data matching every mesh; missing or mismatched data is taken from the mesh as it is now.</summary>
    public void CheckMeshData()
    {
        bool ok = OriginalMeshes.Count == Meshes.Count && DamagedMeshes.Count == Meshes.Count;
        for (int i = 0; ok && i < Meshes.Count; i++)
            ok = OriginalMeshes[i].Length == VertexCount(i) && DamagedMeshes[i].Length == VertexCount(i);
        if (ok) return;
        OriginalMeshes = Meshes.Select(m => m.Mesh?.Vertices ?? []).ToList();
        DamagedMeshes = OriginalMeshes.Select(v => (Vector3[])v.Clone()).ToList();
    }

    /// <summary>Makes sure there are undamaged and damaged poses for every wheel.</summary>
    public void CheckWheelData()
    {
        if (OriginalWheels.Count == Wheels.Count && DamagedWheels.Count == Wheels.Count) return;
        OriginalWheels = Wheels.Select(w => w.RestPose).ToList();
        DamagedWheels = OriginalWheels.ToList();
    }

    private int VertexCount(int mesh) => Meshes[mesh].SharedMesh?.VertexCount ?? 0;

    /// <summary>Remembers a contact (world point and the direction the body is pushed in) for the next damage pass.</summary>
    public void AddContact(Vector3 worldPoint, Vector3 worldPush)
    {
        if (worldPoint.IsFinite() && worldPush.IsFinite() && worldPush.LengthSquared() > 1e-12f) contacts.Add((worldPoint, Vector3.Normalize(worldPush)));
    }

    /// <summary>
    /// Dents the damaged vertices at the remembered contacts by the given strength and marks the
    /// shape to be written out. Strength 0 adds no dent: it replays the stored damaged vertices.
    /// </summary>
    public void ApplyMeshDamage(float strength)
    {
        if (!MeshDamage) return;
        CheckMeshData();
        if (strength >= MinImpactStrength)
        {
            float depth = MathF.Min(MaxDeformation, strength * DeformPerStrength);
            float radius = MathF.Min(DeformRadius * 1.5f, DeformRadius + strength * 0.01f);
            foreach (var (point, dir) in contacts)
                for (int i = 0; i < Meshes.Count; i++)
                {
                    var t = Meshes[i].Transform;
                    var localPoint = t.InverseTransformPoint(point);
                    var localPush = t.InverseTransformDirection(dir) * depth;
                    Deformation.Dent(OriginalMeshes[i], DamagedMeshes[i], localPoint, localPush, radius, MaxDeformation);
                }
        }
        DeformingNow = true;
    }

    /// <summary>
    /// Knocks wheels near the remembered contacts (a very strong hit tears a wheel off) and marks the
    /// poses to be written out. Strength 0 replays the stored damaged poses.
    /// </summary>
    public void ApplyWheelDamage(float strength = 0f)
    {
        if (!WheelDamage) return;
        CheckWheelData();
        if (strength >= MinImpactStrength)
        {
            foreach (var (point, dir) in contacts)
                for (int i = 0; i < Wheels.Count; i++)
                {
                    var w = Wheels[i];
                    if (w.IsDetached) continue;
                    float d = Vector3.Distance(w.Transform.Position, point);
                    if (d >= WheelDamageRadius) continue;
                    float k = 1f - d / WheelDamageRadius;
                    var parent = w.Transform.Parent ?? w.Transform;
                    var localPush = parent.InverseTransformDirection(dir) * MathF.Min(MaxWheelOffset, strength * 0.004f) * k;
                    DamagedWheels[i] = Deformation.KnockWheel(OriginalWheels[i], DamagedWheels[i], localPush, MaxWheelOffset);
                    if (strength * k >= WheelDetachStrength) w.Detach();
                }
        }
        DeformingNow = true;
    }

    /// <summary>Lets lights and parts near the remembered contacts take a hit of this strength (0 replays their stored state).</summary>
    public void ApplyPartAndLightDamage(float strength)
    {
        // A lamp inside the dent breaks with the panel around it.
        float reach = MathF.Max(LightDamageRadius, MathF.Min(DeformRadius * 1.5f, DeformRadius + strength * 0.01f));
        if (LightDamage)
            foreach (var l in Lights)
                l.ReplayCollision(strength > 0f && Near(l.Transform.Position, reach) ? strength : 0f);
        if (PartDamage)
            foreach (var p in DetachableParts)
                p.ReplayCollision(strength > 0f && Near(p.Transform.Position, p.HitRadius) ? strength : 0f);
    }

    private bool Near(Vector3 p, float radius)
    {
        foreach (var (point, _) in contacts)
            if (Vector3.Distance(point, p) < radius) return true;
        return false;
    }

    /// <summary>A whole hit: contacts, then meshes, wheels, lights and parts, then the shape is written out.</summary>
    public void Impact(IEnumerable<(Vector3 Point, Vector3 Push)> hit, float strength)
    {
        foreach (var (p, d) in hit) AddContact(p, d);
        if (strength >= MinImpactStrength)
        {
            ApplyMeshDamage(strength);
            ApplyWheelDamage(strength);
            ApplyPartAndLightDamage(strength);
            UpdateDamage();
        }
        contacts.Clear();
    }

    /// <summary>Writes the damaged vertices and wheel poses out to the meshes and wheels, if a deformation is pending.</summary>
    public void UpdateDamage()
    {
        if (!DeformingNow) return;
        contacts.Clear();
        if (MeshDamage)
            for (int i = 0; i < Meshes.Count && i < DamagedMeshes.Count; i++)
                WriteMesh(i, DamagedMeshes[i]);
        if (WheelDamage)
            for (int i = 0; i < Wheels.Count && i < DamagedWheels.Count; i++)
                if (!Wheels[i].IsDetached) Wheels[i].SetPose(DamagedWheels[i]);
        if (MeshDamage) FollowPanels();
        DeformingNow = false;
        Deformed = IsVisiblyDamaged();
        Repaired = !Deformed;
    }

    /// <summary>Puts everything back to the undamaged shape, if a repair is pending.</summary>
    public void UpdateRepair()
    {
        if (!RepairNow) return;
        contacts.Clear();
        CheckMeshData();
        CheckWheelData();
        DamagedMeshes = OriginalMeshes.Select(v => (Vector3[])v.Clone()).ToList();
        DamagedWheels = OriginalWheels.ToList();
        for (int i = 0; i < Meshes.Count; i++) WriteMesh(i, DamagedMeshes[i]);
        for (int i = 0; i < Wheels.Count; i++)
        {
            Wheels[i].Reattach();
            Wheels[i].Inflate();
            Wheels[i].SetPose(DamagedWheels[i]);
        }
        foreach (var l in Lights)
        {
            l.Repair();
            if (l.RestLocalPosition is { } rest) l.Transform.LocalPosition = rest;
        }
        foreach (var p in DetachableParts) p.Repair();
        RepairNow = false;
        DeformingNow = false;
        Deformed = false;
        Repaired = true;
    }

    /// <summary>Asks for a repair and carries it out now.</summary>
    public void Repair()
    {
        RepairNow = true;
        Repaired = false;
        UpdateRepair();
    }

    /// <summary>
    /// Lamps sit on the panels: each moves with the nearest body vertex, so a pushed-in nose takes
    /// its lamps with it (on a replay as well, since the offset comes from the vertex data).
    /// </summary>
    private void FollowPanels()
    {
        foreach (var l in Lights)
        {
            var t = l.Transform;
            l.RestLocalPosition ??= t.LocalPosition;
            var rest = l.RestLocalPosition.Value;
            var parent = t.Parent;
            var world = parent is null ? rest : parent.TransformPoint(rest);
            var offset = Vector3.Zero;
            float best = float.PositiveInfinity;
            for (int m = 0; m < Meshes.Count && m < OriginalMeshes.Count && m < DamagedMeshes.Count; m++)
            {
                var local = Meshes[m].Transform.InverseTransformPoint(world);
                var org = OriginalMeshes[m];
                for (int i = 0; i < org.Length; i++)
                {
                    float d = Vector3.DistanceSquared(org[i], local);
                    if (d < best) { best = d; offset = Meshes[m].Transform.TransformDirection(DamagedMeshes[m][i] - org[i]); }
                }
            }
            t.LocalPosition = rest + (parent is null ? offset : parent.InverseTransformDirection(offset));
        }
    }

    private void WriteMesh(int i, Vector3[] vertices)
    {
        var mesh = Meshes[i].Mesh;
        if (mesh is null || mesh.VertexCount != vertices.Length) return;
        mesh.SetVertices(vertices);
        mesh.RecalculateNormals();
    }

    private bool IsVisiblyDamaged()
    {
        for (int i = 0; i < OriginalMeshes.Count && i < DamagedMeshes.Count; i++)
            if (Deformation.MaxOffset(OriginalMeshes[i], DamagedMeshes[i]) > 1e-5f) return true;
        for (int i = 0; i < OriginalWheels.Count && i < DamagedWheels.Count; i++)
            if (OriginalWheels[i] != DamagedWheels[i]) return true;
        return Wheels.Any(w => w.IsDetached || w.IsDeflated) || Lights.Any(l => l.IsBroken) || DetachableParts.Any(p => p.IsDetached);
    }

    protected override void Update()
    {
        if (RepairNow) UpdateRepair();
        if (DeformingNow) UpdateDamage();
    }

    // Saved data -----------------------------------------------------------------------------

    /// <summary>The damage as it stands, with the lights' strengths in the order they are found among the car's children.</summary>
    public DamageSnapshot CaptureSnapshot()
    {
        CheckMeshData();
        CheckWheelData();
        return new DamageSnapshot
        {
            OriginalMeshes = OriginalMeshes.Select(v => (Vector3[])v.Clone()).ToList(),
            DamagedMeshes = DamagedMeshes.Select(v => (Vector3[])v.Clone()).ToList(),
            OriginalWheels = OriginalWheels.ToList(),
            DamagedWheels = DamagedWheels.ToList(),
            LightStrengths = GetComponentsInChildren<VehicleLight>(true).Select(l => l.Strength).ToList(),
        };
    }

    /// <summary>How far saved undamaged data may stray from this car's own, metres (float text round trips exactly).</summary>
    public const float SavedShapeTolerance = 1e-3f;

    /// <summary>
    /// Puts saved deformation data in place after checking it against this car: one vertex list per
    /// mesh with the mesh's vertex count, one pose per wheel, every number finite, the undamaged
    /// shape this car's own and no dent or knock beyond what damage can do. Data that does not fit
    /// is refused with a log line and the car keeps its shape.
    /// </summary>
    public bool SetDeformationData(IReadOnlyList<Vector3[]> original, IReadOnlyList<Vector3[]> damaged, IReadOnlyList<WheelPose> originalWheels, IReadOnlyList<WheelPose> damagedWheels)
    {
        string? problem = null;
        if (original.Count != Meshes.Count || damaged.Count != Meshes.Count)
            problem = $"{original.Count} undamaged and {damaged.Count} damaged meshes for {Meshes.Count} meshes";
        for (int i = 0; problem is null && i < Meshes.Count; i++)
        {
            int n = VertexCount(i);
            if (original[i].Length != n || damaged[i].Length != n)
                problem = $"mesh {i} has {n} vertices, the data {original[i].Length} undamaged and {damaged[i].Length} damaged";
            else if (!Deformation.AllFinite(original[i]) || !Deformation.AllFinite(damaged[i]))
                problem = $"mesh {i} has vertices that are not numbers";
        }
        if (problem is null && (originalWheels.Count != Wheels.Count || damagedWheels.Count != Wheels.Count))
            problem = $"{originalWheels.Count} undamaged and {damagedWheels.Count} damaged wheel poses for {Wheels.Count} wheels";
        if (problem is null && !originalWheels.Concat(damagedWheels).All(Deformation.IsFinite))
            problem = "a wheel pose is not a number";
        problem ??= ImplausibleShape(original, damaged, originalWheels, damagedWheels);
        if (problem is not null)
        {
            Log.Error($"Damage data for '{Name}' refused: {problem}; the car keeps its shape");
            return false;
        }
        OriginalMeshes = original.Select(v => (Vector3[])v.Clone()).ToList();
        DamagedMeshes = damaged.Select(v => (Vector3[])v.Clone()).ToList();
        OriginalWheels = originalWheels.ToList();
        DamagedWheels = damagedWheels.ToList();
        return true;
    }

    /// <summary>
    /// Why counted, finite data still cannot be this car's damage: an undamaged shape that is not the
    /// car's own (another model, or numbers far out), a vertex dented or a wheel knocked further than
    /// damage ever moves them, or a wheel turned by a quaternion that is not a rotation. Null when it fits.
    /// </summary>
    private string? ImplausibleShape(IReadOnlyList<Vector3[]> original, IReadOnlyList<Vector3[]> damaged, IReadOnlyList<WheelPose> originalWheels, IReadOnlyList<WheelPose> damagedWheels)
    {
        CheckMeshData();
        CheckWheelData();
        float dentBound = MaxDeformation + SavedShapeTolerance;
        for (int m = 0; m < original.Count; m++)
        {
            var own = OriginalMeshes[m];
            for (int i = 0; i < original[m].Length; i++)
            {
                if (Vector3.Distance(original[m][i], own[i]) > SavedShapeTolerance) return $"mesh {m} is not this car's shape at vertex {i}";
                if (Vector3.Distance(damaged[m][i], original[m][i]) > dentBound) return $"mesh {m} is dented beyond {MaxDeformation} m at vertex {i}";
            }
        }
        float knockBound = MaxWheelOffset + SavedShapeTolerance;
        for (int w = 0; w < originalWheels.Count; w++)
        {
            if (Vector3.Distance(originalWheels[w].Position, OriginalWheels[w].Position) > SavedShapeTolerance) return $"wheel {w} is not where this car's wheel sits";
            if (Vector3.Distance(damagedWheels[w].Position, originalWheels[w].Position) > knockBound) return $"wheel {w} is knocked beyond {MaxWheelOffset} m";
            float a = originalWheels[w].Rotation.Length(), b = damagedWheels[w].Rotation.Length();
            if (MathF.Abs(a - 1f) > 0.01f || MathF.Abs(b - 1f) > 0.01f) return $"wheel {w} is turned by a quaternion that is not a rotation";
        }
        return null;
    }

    /// <summary>
    /// Replays a saved snapshot: the data goes in (when it fits), the lights take their stored
    /// strengths in order, and meshes, wheels, parts and lights replay a hit of strength 0.
    /// </summary>
    public bool LoadSnapshot(DamageSnapshot s)
    {
        foreach (var strength in s.LightStrengths)
            if (!(strength >= 0f && strength <= 1f))
            {
                Log.Error($"Damage data for '{Name}' refused: a light strength of {strength} is outside 0..1; the car keeps its shape");
                return false;
            }
        if (!SetDeformationData(s.OriginalMeshes, s.DamagedMeshes, s.OriginalWheels, s.DamagedWheels)) return false;
        var lights = GetComponentsInChildren<VehicleLight>(true);
        for (int i = 0; i < lights.Count && i < s.LightStrengths.Count; i++) lights[i].Strength = s.LightStrengths[i];
        Repaired = false; RepairNow = false; Deformed = false; DeformingNow = true;
        if (Meshes.Count > 0 && MeshDamage) ApplyMeshDamage(0f);
        if (Wheels.Count > 0 && WheelDamage) ApplyWheelDamage();
        ApplyPartAndLightDamage(0f);
        Repaired = false; RepairNow = false; Deformed = false; DeformingNow = true;
        UpdateDamage();
        return true;
    }

    private DamageSnapshot.PointTextCache? pointTexts;
    private List<Vector3[]>? pointTextsOf;

    /// <summary>The damage as saved text. The undamaged shape's text is made once per shape, since every save repeats it.</summary>
    public string SaveJson()
    {
        var snapshot = CaptureSnapshot();
        if (!ReferenceEquals(pointTextsOf, OriginalMeshes) || pointTexts is null || !pointTexts.IsOf(OriginalMeshes))
        {
            pointTexts = new DamageSnapshot.PointTextCache(OriginalMeshes);
            pointTextsOf = OriginalMeshes;
        }
        return snapshot.ToJson(pointTexts);
    }

    /// <summary>Reads saved text and replays it; text that is empty, unreadable or does not fit leaves the car as it is.</summary>
    public bool LoadJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return false;
        var s = DamageSnapshot.Parse(json, out var error);
        if (s is null)
        {
            Log.Error($"Damage data for '{Name}' refused: {error}; the car keeps its shape");
            return false;
        }
        return LoadSnapshot(s);
    }
}
