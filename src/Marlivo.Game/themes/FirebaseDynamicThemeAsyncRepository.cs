namespace Marlivo.Infrastructure.FireBase.Repository;

/// <summary>The theme catalogue (node "DynamicThemeEntity"). A missing, empty or unreadable node answers an empty list with false.</summary>
public class FirebaseDynamicThemeAsyncRepository : FirebaseRepositoryBase<DynamicThemeEntity, string>
{
    public FirebaseDynamicThemeAsyncRepository(ICloudDatabase database) : base(database) { }

    public const string Node = "DynamicThemeEntity";

    public IDisposable GetAll(Action<List<DynamicThemeEntity>, bool> callback) => ReadList(Node, flagWhenEmpty: false, callback);
}
