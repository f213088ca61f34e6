/*
 * Checks through reflection that GameState.Reset restores the static state of the game and art
 * assemblies. RunStatics gathers the fields and Kept takes out those meant to outlive a reset; the
 * rest are recorded after a first reset, overwritten by Spoil, and compared after a second. A new
 * static in either assembly is picked up by itself, and has to be reset or listed. The fields
 * belong to the whole process, so the test puts them back at the end and shares the "Game"
 * collection, whose tests do not run in parallel with each other.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Starfall.Art;
using Starfall.Game;

namespace Starfall.Tests.Structure;

/// <summary>
/// A fresh run, and every test, starts from the game's table of initial values only if GameState.Reset puts back
/// every static that a run changes. This finds each static field of the game and the art that a run can change
/// (any field that is not read-only, and read-only holders that fill up: dictionaries, lists, lazy values), spoils
/// it, resets, and checks that it came back. The few that are meant to outlive a reset are listed with the reason.
/// </summary>
[Collection("Game")]
public class GameStateTests
{
    /// <summary>Statics that a reset leaves alone on purpose.</summary>
    static readonly Dictionary<string, string> Kept = new()
    {
        ["GameArt._book"] = "the pictures are laid out once a run and outlive every new game; GameArt.Forget lets them go",
        ["GameArt._effects"] = "the sound effects, made once a run",
        ["GameArt._quietEffects"] = "the silent stand-ins of a run without a window, made once",
        ["GameArt._music"] = "the music, made once a run",
        ["GameArt._quietMusic"] = "the silent stand-in of the music, made once",
        ["GameArt._tick"] = "the HUD's tick, made once a run with the effects",
        ["GameArt._quietTick"] = "its silent stand-in, made once",
        ["GameArt._wanted"] = "whether this run has a window to show the art: the program says so once, before any game",
        ["GameArt._painting"] = "the art is being made on a worker thread; a new game must not start it again",
        ["GameArt._pictures"] = "how far the painting has come, read by the loading screen",
        ["GameArt.CacheFolder"] = "where the pictures are kept between runs: the program's, not a game's",
        ["GameArt.CacheNote"] = "why the picture cache was not used: said once a run",
        ["GameArt.ShippedFolder"] = "where a package keeps the pictures its build drew: the program's, not a game's",
        ["GameArt.Source"] = "where this run's pictures came from, once a run",
        ["GameArt.Failure"] = "why the art could not be made: the run cannot go on",
        ["LoadingArt.Laid"] = "the loading screen's pictures, laid out once a process; their pixels depend on nothing but the code",
        ["JewelController.Scratch"] = "a scratch list for one call, cleared before each use: a landing allocates nothing",
        ["JewelController.OtherHalf"] = "the other half of a run, a scratch list cleared before each use",
        ["Editor._plain"] = "the clock's candidate cells, a scratch list cleared before each use",
        ["Editor._layered"] = "the clock's layered candidate cells, a scratch list cleared before each use",
        ["Track.Shared"] = "the music's score, composed once a process; it depends on nothing but the code",
        ["PageRange.Headings"] = "a level page's heading text, made once a page so that turning pages allocates nothing",
    };

    [Fact]
    public void Reset_puts_back_every_static_a_run_changes_and_only_the_listed_caches_outlive_it()
    {
        var fields = RunStatics().ToList();
        var names = fields.Select(Name).ToHashSet();
        Assert.True(fields.Count > 40, $"only {fields.Count} statics found: the search lost its way");
        // An entry whose field was renamed or removed fails here, so the list cannot go on
        // excusing a name that a later field might take.
        var gone = Kept.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(gone.Count == 0, "listed as kept but no longer there; take them off the list: " + string.Join(", ", gone));

        // These must be listed before going on, because Spoil works by assigning the field, and a
        // static read-only field refuses that once its type is initialised.
        var holders = fields.Where(f => f.IsInitOnly && !Kept.ContainsKey(Name(f))).Select(Name).ToList();
        Assert.True(holders.Count == 0, "a reset cannot swap a read-only holder for a fresh one; list it as kept with the reason: " + string.Join(", ", holders));

        var spoiled = fields.Where(f => !f.IsInitOnly && !Kept.ContainsKey(Name(f))).ToList();
        // Without this first reset, whatever an earlier test left behind would be recorded as the
        // initial value.
        GameState.Reset();
        var initial = spoiled.ToDictionary(f => f, f => f.GetValue(null));
        try
        {
            // ToDictionary runs at once, so all the fields are spoiled before the reset below; a
            // lazy query would spoil them after it.
            var planted = spoiled.ToDictionary(f => f, f => Spoil(f, initial[f]));
            GameState.Reset();
            var missed = spoiled.Where(f =>
            {
                object? now = f.GetValue(null), was = initial[f];
                // Plain value types must come back equal. A reference may be a fresh object after
                // a reset, so it is not compared with the first one: it fails only if the planted
                // object is still there or if null and not null have changed places. Initially a
                // list, planted null: a new list passes, null fails. Nullables take the second
                // path too, where a value is boxed anew at each read, so null or not null decides.
                if (f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null) return !Equals(now, was);
                return ReferenceEquals(now, planted[f]) || (now == null) != (was == null);
            }).Select(f => $"{Name(f)}: {f.FieldType.Name}").ToList();
            Assert.True(missed.Count == 0, "GameState.Reset leaves these as a run left them; reset them there, or list them as kept with the reason: " + string.Join(", ", missed));
        }
        finally
        {
            // Runs also when Spoil throws halfway. The recorded values go back first, which covers
            // the fields Reset misses, so later tests do not meet spoiled ones.
            foreach (var (f, v) in initial) f.SetValue(null, v);
            GameState.Reset();
        }
    }

    static IEnumerable<FieldInfo> RunStatics()
    {
        foreach (var type in new[] { typeof(GameState).Assembly, typeof(ArtBook).Assembly }.SelectMany(a => a.GetTypes()))
        {
            // Closure classes and the like hold no state of the game's own, and an open generic
            // type has no single static field to read or write.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot change.
                if (f.IsLiteral) continue;
                if (!f.IsInitOnly || FillsUp(f.FieldType)) yield return f;
            }
        }
    }

    /// <summary>
    /// Compares the open definition, so a list matches whatever its element type. The generic test
    /// must come first, as GetGenericTypeDefinition throws on other types; "is var g" always holds
    /// and only names the result.
    /// </summary>
    static bool FillsUp(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() is var g
        && (g == typeof(Dictionary<,>) || g == typeof(List<>) || g == typeof(ConcurrentDictionary<,>) || g == typeof(Queue<>) || g == typeof(Lazy<>));

    /// <summary>Type.field, with an auto-property's backing field under the property's name.</summary>
    static string Name(FieldInfo f)
    {
        // The backing field "<Source>k__BackingField" becomes "Source", which is how the keys of
        // Kept are written.
        string n = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return f.DeclaringType!.Name + "." + n;
    }

    /// <summary>Writes a value the field never starts with, and returns it.</summary>
    static object? Spoil(FieldInfo f, object? was)
    {
        var t = f.FieldType;
        var under = Nullable.GetUnderlyingType(t);
        // The order of the arms matters. Nullables are value types too, so they must be caught
        // before the arm that throws; that arm stops the test at an enum or struct nobody has said
        // how to spoil. A reference that was set becomes null, and one that was null gets an
        // object: strings and arrays have arms of their own because GetUninitializedObject refuses
        // them, and an array gets length 1 in each dimension. The last arm runs no constructor, so
        // the object serves only to be recognised.
        object? bad = t switch
        {
            _ when under != null => was == null ? RuntimeHelpers.GetUninitializedObject(under) : null,
            _ when t == typeof(bool) => !(bool)was!,
            _ when t == typeof(int) => (int)was! + 7,
            _ when t == typeof(long) => (long)was! + 7,
            _ when t == typeof(float) => (float)was! + 7,
            _ when t == typeof(double) => (double)was! + 7,
            _ when t == typeof(byte) => (byte)((byte)was! + 7),
            _ when t.IsValueType => throw new NotSupportedException($"{Name(f)}: say how to spoil a {t.Name}"),
            _ when was != null => null,
            _ when t == typeof(string) => "spoiled",
            _ when t.IsArray => Array.CreateInstance(t.GetElementType()!, Enumerable.Repeat(1, t.GetArrayRank()).ToArray()),
            _ => RuntimeHelpers.GetUninitializedObject(t),
        };
        f.SetValue(null, bad);
        // The caller keeps this very object, to tell by reference whether the reset replaced it.
        return bad;
    }
}
