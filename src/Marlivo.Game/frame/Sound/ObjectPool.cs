namespace Marlivo.App;

/// <summary>Keeps idle copies of a template under its own object and hands them out, making more when none is idle.</summary>
public sealed class ObjectPool : Component
{
    public Func<SceneObject>? Template;
    public int InitialSize;
    private readonly Stack<SceneObject> instances = new();

    public int IdleCount => instances.Count;

    protected override void OnStart()
    {
        for (var i = 0; i < InitialSize; i++)
        {
            var obj = CreateInstance();
            obj.SetActive(false);
            instances.Push(obj);
        }
    }

    public SceneObject CreateInstance()
    {
        var obj = Template?.Invoke() ?? throw new InvalidOperationException("the pool has no template");
        obj.AddComponent<PooledObject>(p => p.Pool = this);
        Object.AddChild(obj);
        return obj;
    }

    public SceneObject GetObject()
    {
        var obj = instances.Count > 0 ? instances.Pop() : CreateInstance();
        obj.SetActive(true);
        return obj;
    }

    public void ReturnObject(SceneObject obj)
    {
        // Returned twice, an object would be handed out twice.
        if (instances.Contains(obj)) return;
        obj.SetActive(false);
        instances.Push(obj);
    }

    /// <summary>Takes back every instance that is out.</summary>
    public void Reset()
    {
        var active = Object.GetComponentsInChildren<PooledObject>().Where(p => p.Pool == this && p.Object != Object).Select(p => p.Object).ToList();
        foreach (var obj in active) ReturnObject(obj);
    }
}

public sealed class PooledObject : Component
{
    public ObjectPool? Pool;
}
