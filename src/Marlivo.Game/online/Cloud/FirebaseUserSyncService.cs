namespace Marlivo.Core.Services.Firebase;


/// <summary>The player records in the cloud, as the services reach them.</summary>
public class FirebaseUserSyncService
{
    private readonly FirebaseUserSyncRepository _repository;

    public FirebaseUserSyncService(ICloudDatabase database) => _repository = new(database);

    /// <summary>Whether the player's record was written (see <see cref="FirebaseUserSyncRepository.SaveAsync"/>).</summary>
    public Task<bool> Save(User user) => _repository.SaveAsync(user);

    public void VerifyIfUserExist(User user, Action<User?, Exception?, bool> callback) => _repository.VerifyIfUserExist(user, callback);
}
