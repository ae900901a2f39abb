namespace Marlivo.Core.Multplayer;

/// <summary>What the two seats send each other, and how it is read back.</summary>
public partial class MultiplayerManager
{
    // ---- sending ----

    public void OnSendNotificationMessage(string message, Action action)
    {
        Log.Info("OnSendRealTimeMessage:" + message);
        var inner = new Dictionary<string, string?> { [message] = AnsweringText };
        SendMessageToAll(new() { [MultiplayerMessageType.Notification] = inner }, action);
    }

    public void OnSendTrophyType(TrophyType trophyType, Action action)
    {
        if (!PlayerOneTrophiesFinished) PlayerOneTrophies.Add(trophyType);
        var message = new Dictionary<MultiplayerMessageType, Dictionary<string, string?>> { [MultiplayerMessageType.Trophy] = TrophyEntries(PlayerOneTrophies) };
        if (_useBotModule)
        {
            action();
            return;
        }
        SendMessageToAll(message, action);
    }

    public void OnSendUserInformation(MultiplayerUserInfo multiplayerUserInfo, Action action, bool setPlayerOneInfo)
    {
        if (setPlayerOneInfo) PlayerOneInfo = multiplayerUserInfo;
        SendMessageToAll(new() { [MultiplayerMessageType.UserInfo] = ToDictionary(multiplayerUserInfo) }, action);
    }

    /// <summary>Encodes the message and hands it to the other seat, then runs the completion; an encoding failure propagates first.</summary>
    public void SendMessageToAll(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> keyValues, Action action)
    {
        var data = MultiplayerMessageCodec.Encode(keyValues);
        (MessageLayer ?? throw new InvalidOperationException("the multiplayer manager has no message layer")).SendToAll(false, data);
        action();
    }

    /// <summary>The inner entries of a trophy message: "{ element = Gold, index = 0 }" → "Gold", in list order.</summary>
    public static Dictionary<string, string?> TrophyEntries(IReadOnlyList<TrophyType> trophies)
    {
        var inner = new Dictionary<string, string?>();
        for (var i = 0; i < trophies.Count; i++)
            inner[string.Format(CultureInfo.InvariantCulture, "{{ element = {0}, index = {1} }}", trophies[i], i)] = trophies[i].ToString();
        return inner;
    }

    // ---- receiving ----

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        Log.Info("OnRealTimeMessageReceived:" + senderId);
        // Only the two seats of this match may speak in it.
        var layer = MessageLayer;
        if (layer is null || (senderId != layer.PeerParticipantId && senderId != layer.LocalParticipantId))
        {
            Log.Warning("Multiplayer message from a participant outside this match ignored");
            return;
        }
        var message = ToDictionary(data);
        if (message is null)
        {
            Log.Warning("Multiplayer message that does not decode ignored");
            return;
        }
        SetOnRealTimeReceivedNotification(message);
        SetOnRealTimeReceivedTrophies(message);
        SetOnRealTimeReceivedUserInfo(message);
    }

    public void SetOnRealTimeReceivedNotification(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> message)
    {
        if (!message.TryGetValue(MultiplayerMessageType.Notification, out var inner)) return;
        if (State == MultiplayerState.Finished) return;
        var id = inner.Keys.FirstOrDefault();
        var category = Categories.FirstOrDefault(c => c.Id == id);
        if (category is null)
        {
            if (Categories.Count == 0) return;
            category = Categories[Runtime.Random.Range(0, Categories.Count)];
        }
        Log.Info("OnRealTimeMessageReceived:" + category.Name);
        if (_useBotModule) return;
        Notification = new MultiplayerNotification(Runtime.Resources.Picture(category.SpriteName), "Respondendo..");
    }

    public void SetOnRealTimeReceivedTrophies(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> message)
    {
        if (!message.TryGetValue(MultiplayerMessageType.Trophy, out var inner)) return;
        // A match over races no more (a seat that left hears its own messages back from the layer).
        if (State == MultiplayerState.Finished) return;
        Log.Info("OnRealTimeMessageReceived-Trophy:" + (inner.Keys.FirstOrDefault() ?? ""));
        var trophies = new List<TrophyType>(inner.Count);
        foreach (var value in inner.Values)
        {
            // A name that is no trophy leaves the list as it was.
            if (!EnumNames.TryParse<TrophyType>(value, out var trophy))
            {
                Log.Warning("Multiplayer trophy message with an unknown trophy ignored");
                return;
            }
            trophies.Add(trophy);
        }
        // Slots past the match's last one are no part of the race.
        PlayerTwoTrophies = Raced(trophies);
        // Back to choosing: the card tells what the opponent does now.
        Notification = default;
        if (PlayerOneTrophiesFinished && PlayerTwoTrophiesFinished)
        {
            State = MultiplayerState.Finished;
            countdownRunning = false;
        }
    }

    public void SetOnRealTimeReceivedUserInfo(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> message)
    {
        if (!message.TryGetValue(MultiplayerMessageType.UserInfo, out var inner)) return;
        if (State == MultiplayerState.Finished) return;
        MultiplayerUserInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<MultiplayerUserInfo>(JsonSerializer.Serialize(inner), InfoJson);
        }
        catch (JsonException)
        {
            info = null;
        }
        if (info is null)
        {
            Log.Warning("Multiplayer user information that does not read as a player ignored");
            return;
        }
        PlayerTwoInfo = info;
        if (!string.IsNullOrEmpty(info.Name)) State = MultiplayerState.Playing;
    }

    // ---- conversions ----

    /// <summary>Any record as a map of its JSON property names to their values as texts (null stays null).</summary>
    public static Dictionary<string, string?> ToDictionary<T>(T obj)
    {
        var element = JsonSerializer.SerializeToElement(obj);
        var map = new Dictionary<string, string?>();
        foreach (var property in element.EnumerateObject())
            map[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => property.Value.GetString(),
                _ => property.Value.GetRawText(),
            };
        return map;
    }

    /// <summary>The message in the bytes, or null when they are not one.</summary>
    public static Dictionary<MultiplayerMessageType, Dictionary<string, string?>>? ToDictionary(byte[] data)
        => MultiplayerMessageCodec.Decode(data);
}
