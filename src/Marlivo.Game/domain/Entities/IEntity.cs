namespace Marlivo.Infrastructure.Repository;

/// <summary>Identity and time stamps of a stored record; the repositories work only through it.</summary>
public interface IEntity<T>
{
    T Id { get; set; }
    void GenerateId();
    string UpdateTime { get; set; }
    string CreateTime { get; set; }
    void Update();
    void Create();
}
