/*
 * Collects a map's problems into the caller's list, for one map through Check or for a folder
 * through CheckFolder. Check wraps the map, the known-creature test and the rifle reach in a
 * MapCheckContext and hands it to the rules of MapRules.All in order. The internal Check methods
 * take that context and report through its P with a JSON path and a message; the private ones are
 * given the path prefix and P. A guarding rule that finds problems stops later rules that need
 * sound numbers, and CheckFolder then leaves out the map's reach summary.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using TitanScope.Engine;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// Checks a map before it is played, rule by rule (<see cref="MapRules.All"/>), and the shape rules'
/// own checks: styles, colours and roles that exist; registered prefabs; the paths, spots and sign points a
/// creature's kind needs; ids that lead somewhere; the player outside every building. Each problem names
/// the file, the JSON path and what is expected.
/// </summary>
public static class MapCheck
{
    /// <summary>
    /// HumanPlacer parses the same text as a SmallHumanAction and keeps the prefab's action when
    /// that fails, so a name added here must also be a member of that enum.
    /// </summary>
    public static readonly ImmutableArray<string> Roles = ["Run", "Fear", "IdleRun", "Trip", "Die", "None"];
    public static readonly ImmutableArray<string> SignTypes = ["Walk", "Run", "JumpTower", "JumpToPoint", "SuddenAttack", "Attack"];
    public static readonly ImmutableArray<string> SignActions = ["None", "Roar", "Angry"];
    /// <summary>
    /// MapBuilder gives "ruin" its own model and sends every other kind to CreateTower, so a new
    /// kind listed here is built as a tower until PlaceBuildings handles it.
    /// </summary>
    public static readonly ImmutableArray<string> BuildingKinds = ["tower", "slab", "ruin"];

    /// <summary>True for a registered prefab under "Entities/Prefabs/Character/" (the default asks the registry).</summary>
    public static bool IsRegisteredCreature(string name) => Resources.HasPrefab(CreaturePlacer.Folder + name);

    /// <summary>True once any creature prefab is registered; before that, names cannot be checked.</summary>
    public static bool AnyCreatureRegistered => Resources.PrefabPaths.Any(p => p.StartsWith(CreaturePlacer.Folder, StringComparison.Ordinal));

    /// <summary>The registry's answer once creatures are registered; before that (the content check runs
    /// without an engine) the names the creature content registers.</summary>
    public static Func<string, bool> RegistryPredicate() => AnyCreatureRegistered ? IsRegisteredCreature : IsShippedCreature;

    /// <summary>A name the game's creature content registers (giants, great apes, winged monsters, humans).</summary>
    public static bool IsShippedCreature(string name) =>
        Creatures.Content.CreaturePrefabs.Giants.Contains(name) || Creatures.Content.CreaturePrefabs.OtherKinds.Contains(name) ||
        name == Creatures.Content.CreaturePrefabs.Human ||
        (name.StartsWith(Creatures.Content.CreaturePrefabs.Human + "_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(Creatures.Content.CreaturePrefabs.Human.Length + 1), out _));

    /// <returns>False when a guarding rule found numbers too wild to walk the map's ways with.</returns>
    public static bool Check(MapDefinition map, string file, List<MapProblem> problems, Func<string, bool>? isKnownCreature = null, RifleReach? reach = null)
    {
        // Callers may pass their own creature test and reach; a null falls back to the registry
        // (or the shipped names) and to the game's settings.
        var ctx = new MapCheckContext(map, file, problems, isKnownCreature ?? RegistryPredicate(), reach ?? ShippedReach());
        var unsound = false;
        foreach (var rule in MapRules.All)
        {
            // Once a guard has failed, rules that compute with the map's numbers are skipped,
            // while the others still run so that their problems are reported too.
            if (unsound && rule.NeedsSoundNumbers)
                continue;
            // The list may already hold problems of other files or earlier rules, so a rule's own
            // finds show as growth. With 5 before and 7 after a guard, the map is unsound; 5 and 5
            // leaves it as it was.
            var before = problems.Count;
            rule.Check(ctx);
            unsound |= rule.Guards && problems.Count > before;
        }

        // Problems from rules that do not guard leave this true, so a caller asking whether the
        // map can be played must look at the list, as CustomMap.Load does.
        return !unsound;
    }

    /// <summary>The rifle's reach as the shipped settings give it.</summary>
    public static RifleReach ShippedReach() => RifleReach.From(Data.GameSetting.Instance);

    internal static void CheckStyleAndGround(MapCheckContext ctx)
    {
        var map = ctx.Map;
        var P = ctx.P;
        // MapBuilder would quietly use City for an unknown style, so this is where a misspelt name
        // comes to light.
        if (StyleLook.Find(map.Style) is null)
            P("$.style", $"'{map.Style}' is not a style; use City, Desert, Forest or Snow");
        if (map.MaxHp < 1)
            P("$.maxHp", "the humans need at least 1 life");
        CheckVector(map.Player.Position, 3, "$.player.position", P);
        // Exactly one of city and terrain is accepted: neither is reported on the map itself, both
        // on "$.terrain".
        if (map.City is null && map.Terrain is null)
            P("$", "a map needs \"city\" or \"terrain\" for its ground");
        if (map.City is not null && map.Terrain is not null)
            P("$.terrain", "a city map has flat ground; remove \"terrain\" or \"city\"");
        CheckColours(map.Atmosphere, P);
        // A map without terrain counts as zero flats, so the loop body may rely on Terrain being
        // there.
        for (var i = 0; i < (map.Terrain?.Flats.Count ?? 0); i++)
        {
            if (map.Terrain!.Flats[i].Colour is { } c && Color.FromHex(c) is null)
                P($"$.terrain.flats[{i}].colour", $"'{c}' is not a colour like \"#BFE3F2\"");
        }
    }

    internal static void CheckHumans(MapCheckContext ctx)
    {
        var map = ctx.Map;
        var P = ctx.P;
        // Compared by exact character codes, so "Anna" and "anna" are two ids, matching the
        // ordinal dictionary in MapBuildContext.
        var humanIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < map.Humans.Count; i++)
        {
            var h = map.Humans[i];
            var at = $"$.humans[{i}]";
            // An empty id is reported as missing and kept out of the set, so two humans without
            // ids are not also reported as duplicates.
            if (h.Id.Length == 0)
                P(at + ".id", "every human needs an id (sign points name the humans they attack)");
            else if (!humanIds.Add(h.Id))
                P(at + ".id", $"id '{h.Id}' is used twice");
            // Humans go through the same test as creatures. The shipped list accepts the human
            // name alone or followed by an underscore and a whole number.
            if (!ctx.IsKnownCreature(h.Prefab))
                P(at + ".prefab", $"no human prefab '{h.Prefab}' is registered (the shipped one is \"human\")");
            if (!Roles.Contains(h.Role))
                P(at + ".role", $"'{h.Role}' is not a role; use one of {string.Join(", ", Roles)}");
            CheckVector(h.Position, 3, at + ".position", P);
            // A helicopter counts as a way to flee, since HumanPlacer takes the rider's route from
            // it before looking at the path.
            if (h.Role == "Run" && h.Path is null && h.Helicopter is null)
                P(at + ".path", "a human with the role Run flees along a path; give it \"path\": {\"points\": [[x,y,z], …]}");
        }
    }

    internal static void CheckCreatures(MapCheckContext ctx)
    {
        var map = ctx.Map;
        var P = ctx.P;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < map.Creatures.Count; i++)
        {
            var c = map.Creatures[i];
            var at = $"$.creatures[{i}]";
            CheckVector(c.Position, 3, at + ".position", P);
            // Unlike a human, a creature may go without an id; just the ids that are given have to
            // differ.
            if (c.Id.Length > 0 && !ids.Add(c.Id))
                P(at + ".id", $"creature id '{c.Id}' is used twice; give every creature its own");
            // An unknown name ends the checks for this creature, because the prefix tests below
            // would ask for routes or sign points on the strength of a name that may be misspelt.
            if (!ctx.IsKnownCreature(c.Prefab))
            {
                P(at + ".prefab", $"no creature prefab '{c.Prefab}' is registered (README.md lists the creature names)");
                continue;
            }

            // The kind is read from the start of the prefab name. A known prefab with another
            // prefix, such as a human, gets no further checks here.
            if (c.Prefab.StartsWith("giant", StringComparison.Ordinal))
                CheckGiant(c, at, P);
            else if (c.Prefab.StartsWith("great_ape", StringComparison.Ordinal))
                CheckApe(c, at, ctx.HumanIds, P);
            else if (c.Prefab.StartsWith("winged", StringComparison.Ordinal))
                CheckFlyer(c, at, P);
        }

        if (map.Creatures.Count == 0)
            P("$.creatures", "a map without creatures can never be won; add at least one");
    }

    /// <summary>Every field a creature sets must be a public field of its kind, and the value must fit it
    /// (an attack kind the game does not know is refused, not guessed).</summary>
    internal static void CheckCreatureFields(MapCheckContext ctx)
    {
        for (var i = 0; i < ctx.Map.Creatures.Count; i++)
        {
            var c = ctx.Map.Creatures[i];
            // Uses the same three prefixes as CheckCreatures, so a new kind has to be added in
            // both places; a prefab of no listed kind has its fields left unchecked.
            var type = c.Prefab.StartsWith("giant", StringComparison.Ordinal) ? typeof(Creatures.CharacterGiants)
                : c.Prefab.StartsWith("great_ape", StringComparison.Ordinal) ? typeof(Creatures.Ape.CharacterGreatApe)
                : c.Prefab.StartsWith("winged", StringComparison.Ordinal) ? typeof(Creatures.Fly.CharacterFly)
                : null;
            if (type is null)
                continue;
            foreach (var (name, value) in c.Fields)
            {
                // the creatures rule says what a giant's move kinds are
                if (name == "en_GiantsMoveType")
                    continue;
                var at = $"$.creatures[{i}].fields.{name}";
                // The lookup flags and TryConvert are those FieldSetter.TrySet uses, so a name or
                // value refused here is one that would be logged and skipped when the map is
                // built.
                var field = type.GetField(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
                if (field is null)
                    ctx.P(at, $"{c.Prefab} has no field '{name}'");
                else if (!FieldSetter.TryConvert(value, field.FieldType, out _))
                    ctx.P(at, field.FieldType.IsEnum
                        ? $"{value.GetRawText()} is not one of {string.Join(", ", Enum.GetNames(field.FieldType))}"
                        : $"{value.GetRawText()} does not fit {name} ({field.FieldType.Name})");
            }
        }
    }

    internal static void CheckBuildings(MapCheckContext ctx)
    {
        var map = ctx.Map;
        var P = ctx.P;
        // Ids are gathered before the loop so that a chain may name a building that comes later in
        // the list, as MapBuilder allows.
        var buildingIds = new HashSet<string>(map.Buildings.Where(b => b.Id is not null).Select(b => b.Id!), StringComparer.Ordinal);
        for (var i = 0; i < map.Buildings.Count; i++)
        {
            var b = map.Buildings[i];
            var at = $"$.buildings[{i}]";
            CheckVector(b.Size, 3, at + ".size", P);
            if (!BuildingKinds.Contains(b.Kind))
                P(at + ".kind", $"'{b.Kind}' is not a building kind; use {string.Join(", ", BuildingKinds)}");
            for (var k = 0; k < b.Chain.Count; k++)
            {
                // MapBuilder passes over an unknown chain id without a word, so a broken link is
                // reported here.
                if (!buildingIds.Contains(b.Chain[k]))
                    P($"{at}.chain[{k}]", $"no building has the id '{b.Chain[k]}'");
            }

            if (b.Facade is { } f && Color.FromHex(f) is null)
                P(at + ".facade", $"'{f}' is not a colour like \"#D8D2C4\"");
        }
    }

    internal static void CheckPropsAndScatter(MapCheckContext ctx)
    {
        var map = ctx.Map;
        for (var i = 0; i < map.Props.Count; i++)
        {
            // PropPlacer decides which kinds exist, so a kind added there is accepted without a
            // change here. Scatter below asks NatureModels in the same way.
            if (!PropPlacer.IsKnown(map.Props[i].Kind))
                ctx.P($"$.props[{i}].kind", $"'{map.Props[i].Kind}' is not a prop kind (README.md lists them)");
        }

        for (var i = 0; i < map.Scatter.Count; i++)
        {
            if (!NatureModels.IsKnown(map.Scatter[i].Kind))
                ctx.P($"$.scatter[{i}].kind", $"'{map.Scatter[i].Kind}' cannot be scattered (README.md lists the kinds)");
        }
    }

    internal static void CheckPaths(MapCheckContext ctx)
    {
        var map = ctx.Map;
        for (var i = 0; i < map.Creatures.Count; i++)
        {
            // Either path may be missing, which CheckPath accepts; whether a kind needs one is
            // decided in CheckGiant and CheckFlyer.
            CheckPath(map.Creatures[i].Route, $"$.creatures[{i}].route", ctx.P);
            CheckPath(map.Creatures[i].FlightPath, $"$.creatures[{i}].flightPath", ctx.P);
        }

        for (var i = 0; i < map.Humans.Count; i++)
        {
            CheckPath(map.Humans[i].Path, $"$.humans[{i}].path", ctx.P);
            CheckPath(map.Humans[i].Helicopter, $"$.humans[{i}].helicopter", ctx.P);
        }

        for (var i = 0; i < map.Helicopters.Count; i++)
            CheckPath(map.Helicopters[i].Path, $"$.helicopters[{i}].path", ctx.P);
    }

    /// <summary>How a giant moves (its en_GiantsMoveType), or null when the map gives no whole number.</summary>
    public static int? GiantMoveType(CreatureDefinition c) =>
        c.Fields.TryGetValue("en_GiantsMoveType", out var move) && move.ValueKind == JsonValueKind.Number && move.TryGetInt32(out var type) ? type : null;

    private static void CheckGiant(CreatureDefinition c, string at, Action<string, string> P)
    {
        // Covers a missing or non-integer move type as well as one outside 0 to 3. It returns at
        // once because the route and laser spot checks depend on the number.
        if (GiantMoveType(c) is not { } type || type is < 0 or > 3)
        {
            P(at + ".fields.en_GiantsMoveType", "a giant must say how it moves: 0 route only, 1 straight at the humans, 2 route then attack, 3 laser spots");
            return;
        }

        // Types 0 and 2 need a route and type 3 needs laser spots. Type 1 needs neither, so a
        // giant with type 1 and no route passes.
        if (type is 0 or 2 && c.Route is null)
            P(at + ".route", $"giant '{c.Id}' walks a route (en_GiantsMoveType {type}) but has none; give it \"route\": {{\"points\": [[x,y,z], …]}}");
        if (type == 3 && c.LaserSpots.Count == 0)
            P(at + ".laserSpots", $"giant '{c.Id}' moves between laser spots (en_GiantsMoveType 3) but has none");
        // Asks just whether the field is there; CheckCreatureFields tests whether its value fits.
        if (!c.Fields.ContainsKey("en_GiantsAttackType"))
            P(at + ".fields.en_GiantsAttackType", "a giant must say how it attacks (AttackAir, AttackThrow, Attack, AttackHuman, AttackLaser, DriftAndLaser, AttackAndSprint)");
    }

    private static void CheckApe(CreatureDefinition c, string at, HashSet<string> humans, Action<string, string> P)
    {
        if (c.SignPoints.Count == 0)
            P(at + ".signPoints", $"great ape '{c.Id}' acts along sign points but has none");
        for (var k = 0; k < c.SignPoints.Count; k++)
        {
            var s = c.SignPoints[k];
            var sp = $"{at}.signPoints[{k}]";
            if (!SignTypes.Contains(s.Type))
                P(sp + ".type", $"'{s.Type}' is not a sign point type; use {string.Join(", ", SignTypes)}");
            if (!SignActions.Contains(s.Action))
                P(sp + ".action", $"'{s.Action}' is not a show; use None, Roar or Angry");
            // The empty list is reported for Attack points alone, but ids listed on a point of
            // another type are still looked up below.
            if (s.Type == "Attack" && s.Humans.Count == 0)
                P(sp + ".humans", "an Attack point needs the ids of the humans it goes for");
            for (var h = 0; h < s.Humans.Count; h++)
            {
                // The ids come from the context rather than from CheckHumans, so this check does
                // not depend on that method having run.
                if (!humans.Contains(s.Humans[h]))
                    P($"{sp}.humans[{h}]", $"no human has the id '{s.Humans[h]}'");
            }
        }
    }

    private static void CheckFlyer(CreatureDefinition c, string at, Action<string, string> P)
    {
        if (c.FlightPath is null)
            P(at + ".flightPath", $"winged monster '{c.Id}' flies a flight path but has none");
        // The flight path covers the air and the spots cover the ground, so a flyer has to bring
        // both.
        if (c.GroundSpots.Count == 0)
            P(at + ".groundSpots", $"winged monster '{c.Id}' needs ground spots to walk to once a wing is lost");
    }

    private static void CheckPath(PathDefinition? path, string at, Action<string, string> P)
    {
        if (path is null)
            return;
        // One point gives no direction or length to travel, so two is the least; the points that
        // do exist are still checked one by one.
        if (path.Points.Count < 2)
            P(at + ".points", $"a path of {(path.Points.Count == 0 ? "no points" : "one point")} goes nowhere; give two points or more");
        for (var i = 0; i < path.Points.Count; i++)
            CheckVector(path.Points[i], 3, $"{at}.points[{i}]", P);
        // Written as a negation so that NaN is reported too: NaN <= 0 is false, but !(NaN > 0) is
        // true.
        if (!(path.Speed > 0))
            P(at + ".speed", "the speed along a path must be above 0");
    }

    private static void CheckVector(float[]? v, int length, string at, Action<string, string> P)
    {
        // Tests presence and length alone, so [1, 2] fails for length 3 while the size of the
        // numbers is not looked at.
        if (v is null || v.Length != length)
            P(at, length == 3 ? "expected [x, y, z]" : "expected [x, z]");
    }

    private static void CheckColours(AtmosphereOverride? a, Action<string, string> P)
    {
        if (a is null)
            return;
        foreach (var (name, value) in new[] { ("skyTop", a.SkyTop), ("skyHorizon", a.SkyHorizon), ("fog", a.Fog), ("ground", a.Ground) })
        {
            // A colour left out is fine, as the style's own is used then; one that is given must
            // parse.
            if (value is not null && Color.FromHex(value) is null)
                P("$.atmosphere." + name, $"'{value}' is not a colour like \"#CFE3F2\"");
        }
    }

    internal static void CheckPlayerOutsideBuildings(MapCheckContext ctx)
    {
        var map = ctx.Map;
        var P = ctx.P;
        var p = map.Player.Position.V3();
        // The test is made on the ground plane, so the vector's Y holds the world Z.
        var eye = new Vector2(p.X, p.Z);
        for (var i = 0; i < map.Buildings.Count; i++)
        {
            var b = map.Buildings[i];
            // The footprint comes from the cells the building model is made of, not straight from
            // the size in the map, so the test follows the model's dimensions.
            var size = BuildingModels.SizeOf(BuildingModels.Cells(b.Size.V3()));
            if (Inside(eye, p.Y, b.Position.V3(), size, b.Yaw))
                P("$.player.position", $"the player stands inside building {b.Id ?? "#" + i} ($.buildings[{i}]); move the player or the building");
        }

        if (map.City is null)
            return;
        // City towers come from CityLayout and are not in map.Buildings, so they need a pass of
        // their own; they are tested with yaw 0.
        foreach (var t in CityLayout.Towers(map.City))
        {
            if (Inside(eye, p.Y, t.Base, t.Size, 0))
                P("$.player.position", $"the player stands inside a tower of city block {t.Block} ($.city.blocks[{t.Block}]); stand on a roof (y above {t.Size.Y:0.#}) or in a street");
        }
    }

    /// <summary>
    /// Turns the player's offset into the building's own axes and compares it with half the
    /// footprint. With yaw 90, an offset of 5 along world Z becomes x -5, z 0: inside a 20 by 6
    /// footprint, since 5 &lt; 10. With yaw 0 the same offset stays z 5 and is outside, since 5 is
    /// not below 3.
    /// </summary>
    private static bool Inside(Vector2 eye, float eyeHeight, Vector3 basePos, Vector3 size, float yaw)
    {
        var local = eye - new Vector2(basePos.X, basePos.Z);
        var a = -yaw * MathF.PI / 180f;
        var x = (local.X * MathF.Cos(a)) + (local.Y * MathF.Sin(a));
        var z = (-local.X * MathF.Sin(a)) + (local.Y * MathF.Cos(a));
        // A point exactly on a wall counts as outside. The height has a margin of 0.5: at a
        // building 30 high, y 30.4 is still inside and 30.5 is on the roof.
        return MathF.Abs(x) < size.X / 2 && MathF.Abs(z) < size.Z / 2 && eyeHeight < size.Y + 0.5f;
    }

    /// <summary>Checks every map file of a folder; returns how many files were read.</summary>
    /// <param name="measured">Given one line per sound map: how far its farthest creature goes and its worst swing and sight shares.</param>
    public static int CheckFolder(string folder, List<MapProblem> problems, Func<string, bool>? isKnownCreature = null, RifleReach? reach = null, Action<string>? measured = null)
    {
        // Settled once before the loop, so all maps of the folder are judged by the same reach.
        reach ??= ReachBeside(folder);
        var count = 0;
        // Ordinal order keeps the report in the same sequence whatever order the file system lists
        // the files in.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            // A schema also ends in .json and matches the pattern, but it is not a map, so it is
            // neither loaded nor counted.
            if (file.EndsWith(".schema.json", StringComparison.Ordinal))
                continue;
            // Counted before loading, so a file that yields no map is still part of the total.
            count++;
            // Problems name the file as maps/name whatever folder was passed in.
            var shown = Path.Combine("maps", Path.GetFileName(file));
            var map = MapFiles.Load(file, problems, shown);
            if (map is null)
                continue;
            // Check has to come first in the condition: it must run even when nobody wants the
            // summary, and its result keeps unsound numbers out of the measuring.
            if (Check(map, shown, problems, isKnownCreature, reach) && measured is not null)
                measured(Summary(shown, map, reach));
        }

        return count;
    }

    /// <summary>The reach of the settings file beside the maps folder (assets/GameSetting.json), else the game's.</summary>
    public static RifleReach ReachBeside(string folder)
    {
        // The settings lie one level above the maps: for assets/maps this gives
        // assets/GameSetting.json. A root folder has no parent, so the folder itself is used.
        var file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder)) ?? folder, "GameSetting.json");
        try
        {
            if (File.Exists(file))
                return RifleReach.From(Data.GameSetting.Parse(File.ReadAllText(file)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // the content check names a broken settings file on its own
        }

        // Reached both when there is no settings file and when it could not be read or parsed.
        return ShippedReach();
    }

    /// <summary>One line on how well the rifle covers the map's creatures.</summary>
    public static string Summary(string shown, MapDefinition map, RifleReach reach)
    {
        var reaches = MapReach.Measure(map, new MapSight(map, reach));
        // Leaving here keeps the MaxBy calls below from running on an empty list, which is what
        // their null-forgiving marks rely on.
        if (reaches.Count == 0)
            return $"{shown}: no creatures";
        // The three maxima are taken separately, so the line may name three different creatures;
        // on a tie the first in the list is named.
        var far = reaches.MaxBy(r => r.FarthestDistance)!;
        var swing = reaches.MaxBy(r => r.OutOfSwing)!;
        var hidden = reaches.MaxBy(r => r.OutOfSight)!;
        // The invariant culture keeps the line the same on every machine. The shares are fractions
        // that P0 shows as whole percentages, so 0.25 reads as 25 percent.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{shown}: farthest {far.FarthestDistance:0} m ('{far.Id}'), most out of the swing {swing.OutOfSwing:P0} ('{swing.Id}'), most hidden {hidden.OutOfSight:P0} ('{hidden.Id}')");
    }
}
