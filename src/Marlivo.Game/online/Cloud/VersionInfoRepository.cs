/*
 * Compares the token the cloud publishes with the version in the local row to decide whether
 * content is outdated. The constructor creates the table if it is missing; CheckVersion then reads
 * the cloud record first and does its local work inside that answer. A failed cloud read ends
 * there: the callback is not called and the row stays as it was.
 */
namespace Marlivo.Infrastructure.Sqlite.Repositories;


/// <summary>The local version record (table VersionInfo), compared with the cloud's to learn whether content is outdated.</summary>
public class VersionInfoRepository : SqliteRepositoryBase<VersionInfo, Guid>
{
    private readonly FirebaseVerionInfoRepository _firebaseVerionInfoRepository;
    private readonly TimeProvider _time;

    public VersionInfoRepository(Runtime runtime, FirebaseVerionInfoRepository firebaseVerionInfoRepository) : base(runtime)
    {
        _firebaseVerionInfoRepository = firebaseVerionInfoRepository;
        _time = runtime.Time;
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
                // Both ids of this new record are still Guid.Empty, so they match and NeedsUpdated
                // is false.
                callback(new VersionInfo(_time.LocalNow()));
                return;
            }
            var local = GetAll().ToList();
            if (local.Count > 1)
                foreach (var row in local) Delete(row.Id);
            if (local.Count == 0)
            {
                var now = _time.LocalNow();
                var created = new VersionInfo(now) { AssyncToken = cloud.AssyncToken, Version = cloud.Version, Created = now };
                Insert(created);
                callback(created);
                return;
            }
            var first = local[0];
            // The probe pairs the old local version with the cloud's token, because the row itself
            // is overwritten before the callback. With local A and cloud B the probe answers true
            // while the row becomes B/B, so the next check against B answers false, unless B is
            // the placeholder.
            var probe = new VersionInfo(_time.LocalNow()) { Version = first.Version, AssyncToken = cloud.AssyncToken };
            if (probe.NeedsUpdated)
            {
                first.Version = cloud.AssyncToken;
                first.AssyncToken = cloud.AssyncToken;
                first.Updated = _time.LocalNow();
                Update(first);
            }
            callback(probe);
        });
    }
}
