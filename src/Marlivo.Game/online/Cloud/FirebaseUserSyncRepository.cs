namespace Marlivo.Infrastructure.FireBase.Repository;

/// <summary>One record per player under "users", keyed by the player's <see cref="User.IdentifierToken"/>.</summary>
public class FirebaseUserSyncRepository : FirebaseRepositoryBase<User, string>
{
    public FirebaseUserSyncRepository(ICloudDatabase database) : base(database) { }

    public const string Node = "users";
    /// <summary>Only asked for new keys; never written.</summary>
    public const string KeyNode = "Users";

    /// <summary>
    /// Gives a player without a key a new one (changing the record), then replaces the record under it; the task
    /// answers whether it was written (started in a frame, it ends on the frame thread in a later frame).
    /// </summary>
    public Task<bool> SaveAsync(User user)
    {
        if (string.IsNullOrEmpty(user.IdentifierToken)) user.IdentifierToken = Database.GetReference(KeyNode).Push().Key;
        return UserRecord(user.IdentifierToken, "saved") is { } target
            ? Complete(target.Path, target.SetRawJsonValueAsync(CloudJson.Serialize(user)))
            : Task.FromResult(false);
    }

    /// <summary>Deletes the player's record; the task answers whether it was removed.</summary>
    public Task<bool> RemoveAsync(User user)
        => UserRecord(user.IdentifierToken, "removed") is { } target ? Complete(target.Path, target.RemoveValueAsync()) : Task.FromResult(false);

    /// <summary>
    /// The reference of the record under a key; null (logged) for a key that is no single node: an empty key, or one
    /// of separators only, would name the whole "users" node (every player's record), and one holding a separator
    /// another player's record or a node below it.
    /// </summary>
    private ICloudReference? UserRecord(string? key, string notDone)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Trim('/', '\\').Length == 0 || key.IndexOfAny(['/', '\\']) >= 0)
        {
            Log.Warning($"Cloud user record not {notDone}: '{key}' is not the key of one record");
            return null;
        }
        try
        {
            return Database.GetReference(Node).Child(key);
        }
        catch (ArgumentException ex)
        {
            Log.Warning($"Cloud user record not {notDone}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The stored player with the same sign-in name and the highest score; listens for as long as the app runs.</summary>
    public void VerifyIfUserExist(User user, Action<User?, Exception?, bool> callback)
    {
        ICloudQuery query;
        try
        {
            query = Database.GetReference(Node).OrderByChild(nameof(User.LoginUserName)).EqualTo(user.LoginUserName ?? throw new ArgumentNullException(nameof(user)));
        }
        catch (Exception)
        {
            callback(null, new Exception(), false);
            return;
        }
        query.AddValueListener(e =>
        {
            if (e.Error is not null)
            {
                callback(null, new Exception(), false);
                return;
            }
            if (e.Snapshot is not { Exists: true } snapshot)
            {
                callback(null, null, false);
                return;
            }
            var records = Parse<Dictionary<string, User?>>(Node, snapshot.GetRawJsonValue()!);
            User? best = null;
            foreach (var record in records?.Values ?? Enumerable.Empty<User?>())
                if (record is not null && (best is null || record.Score > best.Score)) best = record;
            if (best is null)
            {
                callback(null, null, false);
                return;
            }
            Log.Warning("VerifyIfUserExist " + best.LoginUserName);
            callback(best, null, true);
        });
    }
}
