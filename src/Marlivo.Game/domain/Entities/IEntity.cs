namespace Marlivo.Infrastructure.Repository;

/// <summary>Identity and time stamps of a stored record; the repositories work only through it.</summary>
public interface IEntity<T>
{
    T Id { get; set; }
    void GenerateId();
    string UpdateTime { get; set; }
    string CreateTime { get; set; }
    /// <summary>Re-stamps <see cref="UpdateTime"/> with the given local time.</summary>
    void Update(DateTime at);
    /// <summary>Re-stamps <see cref="CreateTime"/> with the given local time.</summary>
    void Create(DateTime at);
}
