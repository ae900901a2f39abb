using Marlivo.Infrastructure.File;

namespace Marlivo.Infrastructure.Sqlite.Repositories;

/// <summary>The local player's record, kept as JSON under the key "User" in the settings store.</summary>
public class UserRepository(ISettingsStore store) : FileRepositoryBase<User, Guid>(store)
{
}
