using Marlivo.Core;
using Marlivo.Infrastructure.FireBase.Repository;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Infrastructure.Services
{
    /// <summary>The version of the synchronised content: what the device holds and what the cloud publishes.</summary>
    public class VersionInfo : EntityGuid
    {
        /// <summary>The placeholder token a cloud publishes before it has real content; it always asks for a refresh.</summary>
        public static readonly Guid DefaultTokenValue = Guid.Parse("7D2E9B40-5A1C-4F83-B6E2-0C9A4D17F355");

        public Guid Version { get; set; }
        public Guid AssyncToken { get; set; }
        public DateTime Created { get; set; }
        public DateTime? Updated { get; set; }

        [NotStored] public Guid DefaultToken => DefaultTokenValue;

        [NotStored] public bool NeedsUpdated => Version != AssyncToken || (Version == DefaultTokenValue && AssyncToken == DefaultTokenValue);
    }
}

namespace Marlivo.Infrastructure.Sqlite.Repositories
{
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
}
