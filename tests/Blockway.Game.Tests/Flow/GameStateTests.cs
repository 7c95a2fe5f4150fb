using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Blockway.Engine;

namespace Blockway.Game.Tests;

public class GameStateTests
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Run state belongs in GameState, one per engine. A static passes only when no run can change what
    // it holds: a const; or a readonly field of a type made of readonly fields all the way down
    // (primitives, strings, enums, plain structs, delegates, read-only collection views, Lazy); or
    // one of the shared data types that nothing changes after it is built (meshes, sound clips) or
    // that is thread-safe by design (System.Text.Json's generated context). The compiler's own caches
    // of non-capturing lambdas and method groups pass too: they only ever hold an equivalent delegate,
    // and so do the regex source generator's cached matchers (thread-safe, built once).
    private static readonly HashSet<Type> s_sharedData = [typeof(Mesh), typeof(AudioClip), typeof(JsonSerializerOptions), typeof(JsonEncodedText)];

    [Fact]
    public void The_game_assembly_holds_no_mutable_static_state()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(GameSetup).Assembly.GetTypes())
        {
            foreach (var field in type.GetFields(StaticFields))
            {
                if (field.IsLiteral || IsLambdaCache(type, field) || IsGeneratedRegex(type))
                {
                    continue;
                }

                if (!field.IsInitOnly || !IsImmutable(field.FieldType, new HashSet<Type>()))
                {
                    offenders.Add($"{type.FullName}.{field.Name} ({field.FieldType.Name})");
                }
            }
        }

        Assert.True(offenders.Count == 0, "Mutable statics (move them into GameState):\n" + string.Join('\n', offenders));
    }

    [Fact]
    public void Games_side_by_side_on_one_thread_keep_their_own_run_and_a_new_game_starts_afresh()
    {
        using var muted = GameHost.Create(new GameLaunchOptions { Mute = true, World = nameof(World.Monsoon), LevelNumber = 1 });
        muted.Boot(SceneNames.Startup);
        Assert.True(muted.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 200));
        var mutedRunner = Player.Instance!;

        using var loud = GameHost.StartLevel(World.Ice, 2);
        var loudRunner = Player.Instance!;
        Assert.NotSame(mutedRunner, loudRunner);
        Assert.Equal((2, false, 0), (LevelGenerator.Instance!.currentLevel, GameSetup.Launch.Mute, MainMenuController.toggleIndex));
        var loudAt = loudRunner.Transform.Position;

        muted.Frames(90);
        Assert.Same(mutedRunner, Player.Instance);
        Assert.Equal((1, true, 1), (LevelGenerator.Instance!.currentLevel, GameSetup.Launch.Mute, MainMenuController.toggleIndex));
        Assert.True(SoundManager.isMute);
        Assert.Equal(loudAt, loudRunner.Transform.Position);

        loud.Engine.MakeCurrent();
        Assert.Same(loudRunner, Player.Instance);
        Assert.False(SoundManager.isMute);

        using var fresh = GameHost.Create();
        Assert.Null(Player.Instance);
        Assert.Null(GameManager.Instance);
        Assert.False(TimeRewind.isRevived);
    }

    private static bool IsGeneratedRegex(Type type) => type.Namespace == "System.Text.RegularExpressions.Generated";

    private static bool IsLambdaCache(Type type, FieldInfo field) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) && typeof(Delegate).IsAssignableFrom(field.FieldType)
        && (type.Name.StartsWith("<>c", StringComparison.Ordinal) || type.Name == "<>O");

    private static bool IsImmutable(Type type, HashSet<Type> seen)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Type)
            || typeof(Delegate).IsAssignableFrom(type) || s_sharedData.Contains(type)
            || typeof(JsonSerializerContext).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsArray || type.IsPointer)
        {
            return false;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(Nullable<>) || definition == typeof(Lazy<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>)
                || definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(ImmutableArray<>)
                || definition == typeof(FrozenDictionary<,>) || definition == typeof(FrozenSet<>))
            {
                return type.GetGenericArguments().All(a => IsImmutable(a, seen));
            }
        }

        if (type.IsInterface || type.IsAbstract && !type.IsSealed)
        {
            return false;
        }

        if (!seen.Add(type))
        {
            return true;
        }

        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A struct held in a readonly field cannot be changed in place, so only its contents count.
                if (!f.IsInitOnly && !type.IsValueType || !IsImmutable(f.FieldType, seen))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
