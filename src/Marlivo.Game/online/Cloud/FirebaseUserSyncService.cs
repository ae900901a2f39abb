namespace Marlivo.Core.Services.Firebase;


/// <summary>The player records in the cloud, as the services reach them.</summary>
public class FirebaseUserSyncService
{
    private readonly FirebaseUserSyncRepository _repository;

    public FirebaseUserSyncService(ICloudDatabase database) => _repository = new(database);

    public void Save(User user, Action<bool> callback) => _repository.SaveAsync(user, callback);

    public void VerifyIfUserExist(User user, Action<User?, Exception?, bool> callback) => _repository.VerifyIfUserExist(user, callback);
}
