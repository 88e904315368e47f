using System.Reflection;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Tests.Persistence;

/// <summary>The one save schema covers every saved field of each record, in the class's own order, with its own type.</summary>
public class SaveSchemaTests
{
    public static TheoryData<Type, string[], Type[]> Records() => new()
    {
        { typeof(PlayerData), Names(SaveSchema.Player), Types(SaveSchema.Player) },
        { typeof(LocationData), Names(SaveSchema.Location), Types(SaveSchema.Location) },
        { typeof(PrivacyPlayerData), Names(SaveSchema.Privacy), Types(SaveSchema.Privacy) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Lists_every_instance_field_of_the_class_in_declaration_order(Type record, string[] names, Type[] types)
    {
        // A field added to the class but not to the schema would be silently dropped by the save.
        var fields = record.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(f => f.MetadataToken).ToArray();

        Assert.Equal(fields.Select(f => f.Name), names);
        Assert.Equal(fields.Select(f => f.FieldType), types);
    }

    private static string[] Names<T>(SaveRecord<T> schema) => [.. schema.Fields.Select(f => f.Name)];

    private static Type[] Types<T>(SaveRecord<T> schema) => [.. schema.Fields.Select(f => f.Type switch
    {
        SaveType.Int32 => typeof(int),
        SaveType.UInt64 => typeof(ulong),
        SaveType.Boolean => typeof(bool),
        SaveType.Single => typeof(float),
        SaveType.Date => typeof(DateTime),
        SaveType.IntList => typeof(List<int>),
        SaveType.LocationList => typeof(List<LocationData>),
        _ => typeof(Dictionary<string, int>),
    })];
}
