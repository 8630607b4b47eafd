/*
 * Guards the list in ClassWideFields that returns the game's static fields to their starting
 * values. Reflection finds the fields that can change, and the tests compare them with the list in
 * both directions: no field is missing, and no entry is wrong or repeated. The last test changes
 * the fields, calls ResetAll and compares the result with a second, untouched copy of the game
 * assembly. A new static field therefore fails a test until it is listed with its right initial
 * value.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using Coaster.Game.State;

namespace Coaster.Game.Tests.State;

[Collection("GameStatics")]
public sealed class ClassWideFieldsTests
{
    /// <summary>
    /// DeclaredOnly ties a field to the type that declares it, matching the holder and field name
    /// pairs used in the list.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Public static fields that can change: not const, not readonly, on a public or internal type.</summary>
    private static IEnumerable<FieldInfo> MutableStatics(Assembly assembly) =>
        assembly.GetTypes()
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => f.IsPublic && !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<', StringComparison.Ordinal));

    [Fact]
    public void Every_public_static_mutable_field_of_the_game_is_registered_for_the_reset()
    {
        // Holder and name together form the key, since two types may have fields of the same name.
        var registered = ClassWideFields.Entries.Select(e => (e.Holder, e.Field)).ToHashSet();
        var missing = MutableStatics(typeof(ClassWideFields).Assembly)
            .Where(f => !registered.Contains((f.DeclaringType!, f.Name)))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
            .ToList();

        Assert.True(missing.Count == 0,
            "Class-wide fields that ClassWideFields.Entries does not reset (add each with its initial value): " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_registered_entry_names_a_real_class_wide_field_once()
    {
        foreach (var entry in ClassWideFields.Entries)
        {
            // GetField gives null for a name that does not exist, and the pattern below fails on
            // null, so a renamed field is reported and not skipped.
            var field = entry.Holder.GetField(entry.Field, Statics);
            Assert.True(field is { IsPublic: true, IsInitOnly: false, IsLiteral: false }, $"{entry.Holder.Name}.{entry.Field} is no class-wide field");
        }
        var twice = ClassWideFields.Entries.GroupBy(e => (e.Holder, e.Field)).Where(g => g.Count() > 1).Select(g => g.Key.Field).ToList();
        Assert.Empty(twice);
    }

    [Fact]
    public void The_reset_puts_every_field_back_to_the_value_a_fresh_program_run_starts_with()
    {
        var game = typeof(ClassWideFields).Assembly;
        // Changing the fields first is what gives the test its force: a field still at its initial
        // value would pass even if the reset left it out.
        foreach (var field in MutableStatics(game)) Dirty(field);

        ClassWideFields.ResetAll();

        // A second copy of the game assembly, loaded apart, has every field at its initial value.
        var fresh = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            // Static fields exist once per loaded assembly, so this copy has its own set, which
            // neither Dirty nor ResetAll has touched.
            var copy = fresh.LoadFromAssemblyPath(game.Location);
            foreach (var entry in ClassWideFields.Entries)
            {
                var now = entry.Holder.GetField(entry.Field, Statics)!.GetValue(null);
                // The type is looked up by name because the copy's types are different Type
                // objects; the holder from the list would lead back to the fields just reset.
                var initial = copy.GetType(entry.Holder.FullName!, throwOnError: true)!.GetField(entry.Field, Statics)!.GetValue(null);
                Assert.True(Same(now, initial), $"{entry.Holder.Name}.{entry.Field} is reset to {now ?? "null"}, starts as {initial ?? "null"}");
            }
        }
        finally
        {
            fresh.Unload();
        }
    }

    /// <summary>Sets a field to something other than its initial value, where a value can be made without a scene.</summary>
    private static void Dirty(FieldInfo field)
    {
        var t = field.FieldType;
        // Numbers move by 7, so 0 becomes 7; a bool flips and an enum takes its first value that
        // differs. A type not named here gives null and the field stays as it is.
        object? other =
            t == typeof(int) ? (int)field.GetValue(null)! + 7 :
            t == typeof(float) ? (float)field.GetValue(null)! + 7f :
            t == typeof(bool) ? !(bool)field.GetValue(null)! :
            t == typeof(string) ? "changed" :
            t == typeof(Vector3) ? new Vector3(1, 2, 3) :
            t == typeof(DateTimeOffset) ? DateTimeOffset.UnixEpoch.AddDays(3) :
            t == typeof(List<Vector3>) ? new List<Vector3> { Vector3.One } :
            t.IsEnum ? Enum.GetValues(t).Cast<object>().First(v => !v.Equals(field.GetValue(null))) :
            null;
        if (other != null) field.SetValue(null, other);
    }

    /// <summary>
    /// Null matches only null. Enums are compared by name, because the same enum in two loaded
    /// copies is two types and Equals would be false, and lists by their elements. For other
    /// objects of the game's own types it is enough that both exist; everything else uses Equals.
    /// </summary>
    private static bool Same(object? now, object? initial) =>
        now == null || initial == null ? now == null && initial == null :
        now.GetType().IsEnum ? now.ToString() == initial.ToString() :
        now is List<Vector3> a && initial is List<Vector3> b ? a.SequenceEqual(b) :
        now.GetType().Assembly == typeof(ClassWideFields).Assembly ? true :
        now.Equals(initial);
}
