using System.Diagnostics;
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Platform.Painting;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Bench;

/// <summary>
/// Painting into a car body's texture: one decal thrown onto a flank and composed into the
/// texture (what the garage's apply button costs), the same on both flanks, a new body colour
/// (the whole texture composed again, what a paint swatch costs) and the picture drawn at start.
/// </summary>
public sealed class PaintingBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost();
        var car = VehicleFactory.Build(CarCatalog.Sedan, Vector3.Zero, Quaternion.Identity);
        host.Step();
        var surface = car.GetComponentInChildren<PaintableSurface>()!;
        var sw = Stopwatch.StartNew();
        var flames = DecalPictures.Draw("Flames")!;
        report("decal_picture_draw_ms", sw.Elapsed.TotalMilliseconds, "ms");

        var side = new DecalPose(new Vector3(-3f, 0.6f, 0.4f), Vector3.UnitX, Vector3.UnitY, new Vector2(1.8f, 0.54f), 6f);
        double one = Program.MeanMicroseconds(5, 60, () =>
        {
            surface.Paint(side, flames);
            surface.Refresh();
        }) / 1000.0;
        report("decal_paint_ms", one, "ms");

        double both = Program.MeanMicroseconds(5, 60, () =>
        {
            surface.Paint(side, flames);
            surface.Paint(side.Mirrored(), flames, flip: true);
            surface.Refresh();
        }) / 1000.0;
        report("decal_paint_both_flanks_ms", both, "ms");

        int i = 0;
        double recolour = Program.MeanMicroseconds(3, 30, () =>
        {
            surface.BaseColor = (i++ & 1) == 0 ? new Color(0.8f, 0.1f, 0.1f) : new Color(0.1f, 0.2f, 0.8f);
            surface.Refresh();
        }) / 1000.0;
        report("paint_recolour_ms", recolour, "ms");

        sw.Restart();
        foreach (var art in DecalPictures.All) DecalPictures.Draw(art.Name);
        report("decal_pictures_all_ms", sw.Elapsed.TotalMilliseconds, "ms");
        double build = Program.MeanMicroseconds(2, 10, () => VehicleFactory.Build(CarCatalog.Sedan, new Vector3(10f, 0f, 0f), Quaternion.Identity).GameObject.SetActive(false)) / 1000.0;
        report("car_build_ms", build, "ms");
    }
}
