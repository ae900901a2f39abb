namespace Marlivo.Infrastructure.FireBase.Repository;

/// <summary>The content version published in the cloud (node "VersionsInfo", one record).</summary>
public class FirebaseVerionInfoRepository : FirebaseRepositoryBase<VersionInfo, string>
{
    public FirebaseVerionInfoRepository(ICloudDatabase database) : base(database) { }

    public const string Node = "VersionsInfo";

    public virtual void GetBy(Action<VersionInfo, bool> callback)
        => ReadValue<VersionInfo>(Node, record => callback(record ?? new VersionInfo(), true));

    /// <summary>Replaces the record; the task answers whether it was written.</summary>
    public virtual Task<bool> Save(VersionInfo versionInfo)
        => Complete(Node, Database.GetReference(Node).SetRawJsonValueAsync(CloudJson.Serialize(versionInfo)));
}
