/*
 * Flattens the floats of a map into one list of JSON path, value and kind, so that a single rule
 * can judge them without knowing the map's shape. All walks the map section by section, and its
 * local functions append entries for single numbers, arrays, paths and spot lists. The kind on
 * each entry decides which limit CheckNumbers in MapRules holds it to. The members are named by
 * hand here, so a number added to the map's definition goes unchecked until a line here adds it.
 */
using System.Text.Json;

namespace TitanScope.Game.World.Maps;

/// <summary>What a number of a map measures, and so how large it may be.</summary>
public enum MapNumberKind
{
    /// <summary>A coordinate, size or distance in metres.</summary>
    Metres,

    /// <summary>A speed along a path.</summary>
    Speed,

    /// <summary>An angle, a scale or a creature's own field: it only has to be a real number.</summary>
    Plain,
}

/// <summary>Every number of a map with its JSON path, so one rule can refuse infinities and overflows
/// wherever they stand.</summary>
public static class MapNumbers
{
    /// <summary>
    /// The list is complete before it is returned. Lists and their elements are read without null
    /// checks, so a map with holes that MapNulls.Find would name must be refused before this runs;
    /// only the parts tested below may be absent.
    /// </summary>
    public static IEnumerable<(string Path, float Value, MapNumberKind Kind)> All(MapDefinition map)
    {
        var list = new List<(string, float, MapNumberKind)>();
        // A call that names no kind is held to the ±10,000 m limit, so speeds, angles and factors
        // have to pass their own kind.
        void N(string path, float v, MapNumberKind kind = MapNumberKind.Metres) => list.Add((path, v, kind));
        // Adds one entry per element, all as metres: the y of the player's position becomes
        // "$.player.position[1]". A null array adds nothing, and a wrong number of elements is not
        // noticed here.
        void V(string path, float[]? v)
        {
            for (var i = 0; i < (v?.Length ?? 0); i++)
                N($"{path}[{i}]", v![i]);
        }

        // A path that was left out adds nothing. Otherwise each coordinate gets its own entry,
        // such as "$.creatures[0].route.points[2][1]" for the y of the third point, and the path's
        // speed follows.
        void P(string path, PathDefinition? p)
        {
            if (p is null)
                return;
            for (var i = 0; i < p.Points.Count; i++)
                V($"{path}.points[{i}]", p.Points[i]);
            N(path + ".speed", p.Speed, MapNumberKind.Speed);
        }

        void Spots(string path, List<LaserSpot> spots)
        {
            for (var i = 0; i < spots.Count; i++)
            {
                V($"{path}[{i}].position", spots[i].Position);
                V($"{path}[{i}].aim", spots[i].Aim);
            }
        }

        V("$.player.position", map.Player.Position);
        V("$.player.lookAt", map.Player.LookAt);
        V("$.throwTarget", map.ThrowTarget);
        // Fog start is optional; a map without an atmosphere or without this value adds no entry.
        if (map.Atmosphere?.FogStart is { } fog)
            N("$.atmosphere.fogStart", fog);
        if (map.Terrain is { } t)
        {
            N("$.terrain.size", t.Size);
            N("$.terrain.height", t.Height);
            N("$.terrain.wavelength", t.Wavelength);
            N("$.terrain.rim", t.Rim);
            for (var i = 0; i < t.Flats.Count; i++)
            {
                V($"$.terrain.flats[{i}].center", t.Flats[i].Center);
                N($"$.terrain.flats[{i}].radius", t.Flats[i].Radius);
                N($"$.terrain.flats[{i}].height", t.Flats[i].Height);
            }
        }

        if (map.City is { } city)
        {
            N("$.city.streetWidth", city.StreetWidth);
            N("$.city.groundSize", city.GroundSize);
            N("$.city.skylineRadius", city.SkylineRadius);
            for (var i = 0; i < city.Blocks.Count; i++)
            {
                V($"$.city.blocks[{i}].min", city.Blocks[i].Min);
                V($"$.city.blocks[{i}].max", city.Blocks[i].Max);
                // Heights may be null or of any length; each one given is limited like a
                // coordinate.
                V($"$.city.blocks[{i}].heights", city.Blocks[i].Heights);
            }
        }

        for (var i = 0; i < map.Buildings.Count; i++)
        {
            V($"$.buildings[{i}].position", map.Buildings[i].Position);
            V($"$.buildings[{i}].size", map.Buildings[i].Size);
            // As a plain number a yaw only has to be finite, so 20,000 degrees would pass where
            // 20,000 metres would not.
            N($"$.buildings[{i}].yaw", map.Buildings[i].Yaw, MapNumberKind.Plain);
        }

        for (var i = 0; i < map.Props.Count; i++)
        {
            V($"$.props[{i}].position", map.Props[i].Position);
            N($"$.props[{i}].yaw", map.Props[i].Yaw, MapNumberKind.Plain);
            N($"$.props[{i}].scale", map.Props[i].Scale, MapNumberKind.Plain);
        }

        for (var i = 0; i < map.Scatter.Count; i++)
        {
            var s = map.Scatter[i];
            V($"$.scatter[{i}].min", s.Min);
            V($"$.scatter[{i}].max", s.Max);
            // Unlike a prop's single scale, which is plain, the scatter scale is an array and goes
            // through V, so its elements are held to the metre limit.
            V($"$.scatter[{i}].scale", s.Scale);
            N($"$.scatter[{i}].clearance", s.Clearance);
        }

        for (var i = 0; i < map.Creatures.Count; i++)
        {
            var c = map.Creatures[i];
            var at = $"$.creatures[{i}]";
            V(at + ".position", c.Position);
            N(at + ".yaw", c.Yaw, MapNumberKind.Plain);
            N(at + ".flyHeight", c.FlyHeight);
            P(at + ".route", c.Route);
            P(at + ".flightPath", c.FlightPath);
            Spots(at + ".laserSpots", c.LaserSpots);
            Spots(at + ".groundSpots", c.GroundSpots);
            for (var k = 0; k < c.SignPoints.Count; k++)
            {
                V($"{at}.signPoints[{k}].position", c.SignPoints[k].Position);
                V($"{at}.signPoints[{k}].lookAt", c.SignPoints[k].LookAt);
                N($"{at}.signPoints[{k}].speed", c.SignPoints[k].Speed, MapNumberKind.Speed);
            }

            // Field values are still raw JSON, so texts, booleans and other kinds are passed over
            // and only numbers are listed. The cast to float matters: 1e39 fits a double but
            // becomes infinity as a float, which the numbers rule then refuses.
            foreach (var (name, value) in c.Fields)
            {
                // a number too large for the field's float reads as infinity
                if (value.ValueKind == JsonValueKind.Number)
                    N($"{at}.fields.{name}", value.TryGetDouble(out var d) ? (float)d : float.PositiveInfinity, MapNumberKind.Plain);
            }
        }

        for (var i = 0; i < map.Humans.Count; i++)
        {
            var h = map.Humans[i];
            var at = $"$.humans[{i}]";
            V(at + ".position", h.Position);
            N(at + ".yaw", h.Yaw, MapNumberKind.Plain);
            N(at + ".speed", h.Speed, MapNumberKind.Speed);
            P(at + ".path", h.Path);
            P(at + ".helicopter", h.Helicopter);
        }

        for (var i = 0; i < map.Helicopters.Count; i++)
            P($"$.helicopters[{i}].path", map.Helicopters[i].Path);
        return list;
    }
}
