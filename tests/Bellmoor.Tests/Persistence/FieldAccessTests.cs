using System.Reflection;

namespace Bellmoor.Tests.Persistence;

/// <summary>
/// Chunk files read and write block fields through compiled accessors, or, where no code can be
/// made at run time (the game compiled ahead of time), through reflection. Both forms must agree
/// on every stored field of every kind, on values and on failures.
/// </summary>
public class FieldAccessTests
{
    public static TheoryData<string> KindNames()
    {
        var data = new TheoryData<string>();
        foreach (var kind in BlockKinds.All)
        {
            data.Add(kind.SimpleName);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Both_forms_read_and_write_every_stored_field_alike(string name)
    {
        var kind = BlockKinds.Named(name)!;
        var compiledBlock = kind.NewBlock();
        var reflectedBlock = kind.NewBlock();
        foreach (var field in kind.StoredFields)
        {
            var compiledGet = BlockKind.Getter(field);
            var reflectedGet = BlockKind.ReflectedGetter(field);
            Assert.Equal(compiledGet(compiledBlock), reflectedGet(reflectedBlock));

            object? other = OtherValue(field.FieldType, compiledGet(compiledBlock), kind);
            BlockKind.Setter(field)(compiledBlock, other);
            BlockKind.ReflectedSetter(field)(reflectedBlock, other);
            Assert.Equal(compiledGet(compiledBlock), reflectedGet(reflectedBlock));
            Assert.Equal(other, reflectedGet(reflectedBlock));
        }
    }

    [Fact]
    public void Both_forms_fail_alike_on_a_wrong_value_or_block()
    {
        var water = BlockKinds.Named(nameof(BlockWater))!;
        FieldInfo height = water.StoredFields.Single(f => f.Name == nameof(BlockWater.waterHeightMod));
        var block = water.NewBlock();
        var stone = new Block();
        foreach (var set in new[] { BlockKind.Setter(height), BlockKind.ReflectedSetter(height) })
        {
            Assert.Throws<NullReferenceException>(() => set(block, null));
            Assert.Throws<InvalidCastException>(() => set(block, "deep"));
            Assert.Throws<InvalidCastException>(() => set(stone, 0.5f));
        }
        foreach (var get in new[] { BlockKind.Getter(height), BlockKind.ReflectedGetter(height) })
        {
            Assert.Throws<InvalidCastException>(() => get(stone));
        }
    }

    // A value of the field's type that differs from the one it has.
    private static object? OtherValue(Type type, object? current, BlockKind kind) => type switch
    {
        _ when type == typeof(bool) => !(bool)current!,
        _ when type == typeof(int) => (int)current! + 3,
        _ when type == typeof(float) => (float)current! + 0.25f,
        _ when type == typeof(string) => (string?)current + "x",
        _ when type.IsEnum => Enum.ToObject(type, Convert.ToInt64(current) == 0 ? 1 : 0),
        _ when type == kind.ClrType => current == null ? kind.NewBlock() : null,
        _ when type.IsValueType => Activator.CreateInstance(type),
        _ => null,
    };
}
