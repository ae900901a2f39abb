namespace Marlivo.Infrastructure.Sqlite;

/// <summary>Marks a property that has no column in the entity's table (navigation slots, in-memory lists).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NotStoredAttribute : Attribute
{
}
