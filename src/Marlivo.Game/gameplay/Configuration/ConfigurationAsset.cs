namespace Marlivo;

/// <summary>Base of every keyed configuration asset: its only field is the key.</summary>
public abstract class ConfigurationAsset<T>
{
    public T Id { get; set; } = default!;
}
