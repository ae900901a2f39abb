namespace Marlivo.Infrastructure.FireBase.Repository;

/// <summary>The challenge catalogue (node "Challenges"). Nothing there is not a failure: the game has its built-in set.</summary>
public class FirebaseChallengeAsyncRepository : FirebaseRepositoryBase<Question, string>
{
    public FirebaseChallengeAsyncRepository(ICloudDatabase database) : base(database) { }

    public const string Node = "Challenges";

    public IDisposable GetAll(Action<List<ChallangeEntity>, bool> callback) => ReadList(Node, flagWhenEmpty: true, callback);
}
