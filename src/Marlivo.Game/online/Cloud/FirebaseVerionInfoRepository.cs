namespace Marlivo.Infrastructure.FireBase.Repository;

/// <summary>The content version published in the cloud (node "VersionsInfo", one record).</summary>
public class FirebaseVerionInfoRepository : FirebaseRepositoryBase<VersionInfo, string>
{
    public FirebaseVerionInfoRepository(ICloudDatabase database) : base(database) { }

    public const string Node = "VersionsInfo";

    public virtual void GetBy(Action<VersionInfo, bool> callback)
        => ReadValue<VersionInfo>(Node, record => callback(record ?? new VersionInfo(), true));

    public virtual void Save(VersionInfo versionInfo, Action<bool> callback)
        => Complete(Database.GetReference(Node).SetRawJsonValueAsync(CloudJson.Serialize(versionInfo)), callback);
}
