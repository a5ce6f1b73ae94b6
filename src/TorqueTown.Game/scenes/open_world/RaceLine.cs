using System.Numerics;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// Turns a track of races.json into the racing line's waypoints on the ground: a road's points
/// from the start point on (backwards when the race runs the road that way), or a list of corners
/// with points added so the smooth line keeps to the roads: one a little before and after each
/// corner, so it turns within the junction, and more along long straights.
/// </summary>
public static class RaceLine
{
    /// <summary>How far before and after a corner the line starts and ends its turn.</summary>
    public const float CornerCut = 10f;

    /// <summary>The longest stretch of line without a waypoint.</summary>
    public const float MaxGap = 30f;

    public static Vector2[] Points(RacesFile.TrackSpec t, WorldShape shape)
    {
        if (t.Road is not null)
        {
            var road = shape.Roads.First(r => r.Name == t.Road).Points;
            int n = road.Length;
            var pts = new Vector2[n];
            for (int i = 0; i < n; i++) pts[i] = road[((t.Reverse ? t.Start - i : t.Start + i) % n + n) % n];
            return pts;
        }
        var corners = t.Waypoints!.Select(WorldLayout.V).ToArray();
        if (t.Reverse) Array.Reverse(corners, 1, corners.Length - 1);
        return Rounded(corners);
    }

    /// <summary>The corners with the turn-in and turn-out points and the straights filled in; the first corner stays first.</summary>
    public static Vector2[] Rounded(Vector2[] corners)
    {
        int n = corners.Length;
        var list = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i - 1 + n) % n];
            var at = corners[i];
            var next = corners[(i + 1) % n];
            float inLeg = Vector2.Distance(prev, at), outLeg = Vector2.Distance(at, next);
            var dirIn = (at - prev) / inLeg;
            var dirOut = (next - at) / outLeg;
            bool turns = Vector2.Dot(dirIn, dirOut) < 0.985f;
            float cutIn = MathF.Min(CornerCut, inLeg * 0.4f), cutOut = MathF.Min(CornerCut, outLeg * 0.4f);
            if (i == 0 || !turns) list.Add(at);
            else
            {
                list.Add(at - dirIn * cutIn);
                list.Add(at + dirOut * cutOut);
            }
            // Fill the straight to the next corner's turn-in.
            var from = list[^1];
            var to = next - dirOut * MathF.Min(CornerCut, outLeg * 0.4f);
            float gap = Vector2.Distance(from, to);
            int extra = (int)MathF.Floor(gap / MaxGap);
            for (int k = 1; k <= extra; k++) list.Add(Vector2.Lerp(from, to, k / (extra + 1f)));
        }
        return list.ToArray();
    }
}
