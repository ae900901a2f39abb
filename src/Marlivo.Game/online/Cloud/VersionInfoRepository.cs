using Marlivo.Infrastructure.FireBase.Repository;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Infrastructure.Sqlite.Repositories;

using Marlivo.Infrastructure.Services;

/// <summary>The local version record (table VersionInfo), compared with the cloud's to learn whether content is outdated.</summary>
public class VersionInfoRepository : SqliteRepositoryBase<VersionInfo, Guid>
{
    private readonly FirebaseVerionInfoRepository _firebaseVerionInfoRepository;

    public VersionInfoRepository(FirebaseVerionInfoRepository firebaseVerionInfoRepository)
    {
        _firebaseVerionInfoRepository = firebaseVerionInfoRepository;
        if (!Connection.TableExists<VersionInfo>()) Connection.CreateTable<VersionInfo>();
    }

    /// <summary>Keeps one local row and answers a record whose <see cref="VersionInfo.NeedsUpdated"/> tells whether to refresh.</summary>
    public void CheckVersion(Action<VersionInfo> callback)
    {
        _firebaseVerionInfoRepository.GetBy((cloud, success) =>
        {
            if (!success) return;
            if (cloud is null || (cloud.AssyncToken == Guid.Empty && cloud.Version == Guid.Empty))
            {
                callback(new VersionInfo());
                return;
            }
            var local = GetAll().ToList();
            if (local.Count > 1)
                foreach (var row in local) Delete(row.Id);
            if (local.Count == 0)
            {
                var created = new VersionInfo { AssyncToken = cloud.AssyncToken, Version = cloud.Version, Created = DateTime.Now };
                Insert(created);
                callback(created);
                return;
            }
            var first = local[0];
            var probe = new VersionInfo { Version = first.Version, AssyncToken = cloud.AssyncToken };
            if (probe.NeedsUpdated)
            {
                first.Version = cloud.AssyncToken;
                first.AssyncToken = cloud.AssyncToken;
                first.Updated = DateTime.Now;
                Update(first);
            }
            callback(probe);
        });
    }
}
