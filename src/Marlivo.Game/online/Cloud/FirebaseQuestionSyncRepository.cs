namespace Marlivo.Infrastructure.FireBase.Repository;

/// <summary>The synchronised question set (node "Questions").</summary>
public class FirebaseQuestionSyncRepository : FirebaseRepositoryBase<Question, string>
{
    public FirebaseQuestionSyncRepository(ICloudDatabase database) : base(database) { }

    public const string Node = "Questions";

    public IDisposable GetAllQuestion(Action<List<SingleChoiceQuestion>, bool> callback) => ReadList(Node, flagWhenEmpty: false, callback);

    /// <summary>
    /// Listens to the node's records one by one, as written: an array, or an object of records under their keys
    /// (what device pushes make). A missing or unreadable node answers an empty list.
    /// </summary>
    public void ListenRecords(Action<List<System.Text.Json.JsonElement>> callback)
        => Database.GetReference(Node).AddValueListener(e =>
        {
            if (e.Error is not null) Log.Warning($"Cloud node '{Node}' cannot be read: {e.Error.Message}");
            var records = new List<System.Text.Json.JsonElement>();
            if (e.Snapshot?.GetRawJsonValue() is { } json)
            {
                try
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(json);
                    var root = doc.RootElement;
                    if (root.ValueKind == System.Text.Json.JsonValueKind.Array) records.AddRange(root.EnumerateArray().Select(r => r.Clone()));
                    else if (root.ValueKind == System.Text.Json.JsonValueKind.Object) records.AddRange(root.EnumerateObject().Select(p => p.Value.Clone()));
                    else Log.Warning($"Cloud node '{Node}' holds no records");
                }
                catch (System.Text.Json.JsonException ex)
                {
                    Log.Warning($"Cloud node '{Node}' is not JSON ({ex.Message}); no cloud questions");
                }
            }
            callback(records);
        });
}
