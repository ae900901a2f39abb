namespace Marlivo.Server.Console;

/// <summary>A question's reports as players sent them.</summary>
public sealed record Report(string Id, string Question, string Kind, string Category, string Reason, string Time, string Player)
{
    public string Fact { get; init; } = "";
    public List<string> Answers { get; init; } = [];
    public List<string> Correct { get; init; } = [];

    /// <summary>Reports of one question: by its fact key, or by its text for a report that has none.</summary>
    public string Group => Fact.Length > 0 ? "fact:" + Fact : "text:" + Question;
}

/// <summary>
/// What an operator does, with its checks and its audit entry, the same from the console's pages and from the admin
/// command line (through "/admin/…"). A refusal is an English problem (the API's error; the console says it in
/// Portuguese) with its status.
/// </summary>
public sealed class OperatorActions(TreeService tree, ChangeHub hub, IAccountStore accounts, IScoreStore scores, RankingBans bans, AuditLog audit)
{
    public const string QuestionFixesNode = "QuestionFixes";

    public sealed record Refusal(int Status, string Problem);

    public static readonly Refusal NoPlayer = new(404, "no such player");

    public async Task<List<Report>> ReportsAsync(CancellationToken ct)
    {
        if (await tree.ReadAsync([Api.AccessRules.Reports], ct) is not JsonObject node)
            return [];
        return node.Where(p => p.Value is JsonObject).Select(p => new Report(p.Key,
            Text(p.Value, "Question"), Text(p.Value, "Kind"), Text(p.Value, "Category"), Text(p.Value, "Reason"), Text(p.Value, "Time"),
            // The account the server stamped on the report; an older report only carries the game's own player id.
            Text(p.Value, "ReporterId") is { Length: > 0 } reporter ? reporter : Text(p.Value, "Player"))
        {
            Fact = Text(p.Value, "Fact"),
            Answers = Texts(p.Value?["Answers"]),
            Correct = Texts(p.Value?["Correct"]),
        }).ToList();
    }

    private static List<string> Texts(JsonNode? node) =>
        node is JsonArray array ? array.Select(a => a is JsonValue v && v.TryGetValue<string>(out var t) ? t : "").ToList() : [];

    private static string Text(JsonNode? node, string name) => node?[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private async Task<List<Report>> GroupAsync(string group, CancellationToken ct) =>
        (await ReportsAsync(ct)).Where(r => r.Group == group).ToList();

    private Task ClearAsync(List<Report> reports, IEnumerable<TreePut> with, Change change, CancellationToken ct) =>
        tree.WriteAsync([.. with, .. reports.Select(r => new TreePut([Api.AccessRules.Reports, r.Id], null))], change, null, ct);

    private void PublishCleared(List<Report> reports)
    {
        var patch = new JsonObject();
        foreach (var r in reports)
            patch[r.Id] = null;
        hub.Publish(new Change([Api.AccessRules.Reports], null, patch));
    }

    /// <summary>The reports of one question (<see cref="Report.Group"/>) are set aside; the question stays as it is.</summary>
    public async Task<Refusal?> DismissAsync(string who, string group, CancellationToken ct)
    {
        var reports = await GroupAsync(group, ct);
        if (reports.Count == 0)
            return new Refusal(404, "no reports of that question");
        var patch = new JsonObject();
        foreach (var r in reports)
            patch[r.Id] = null;
        await ClearAsync(reports, [], new Change([Api.AccessRules.Reports], null, patch), ct);
        await audit.RecordAsync(who, "dispensou denúncias", new JsonObject { ["question"] = reports[0].Question, ["fact"] = reports[0].Fact, ["reports"] = reports.Count }, null, ct);
        return null;
    }

    /// <summary>
    /// Publishes the retirement (<paramref name="correction"/> null) or a correction of a reported question under its
    /// fact in the catalogue node "QuestionFixes", which every game reads; its reports are then cleared. A correction
    /// is held to the game's content rules: its text, and its options (as many as the players saw) or its truth.
    /// </summary>
    public async Task<Refusal?> FixAsync(string who, string group, (string Question, List<string> Answers, bool IsTrue)? correction, CancellationToken ct)
    {
        var reports = await GroupAsync(group, ct);
        var first = reports.FirstOrDefault();
        if (first is null)
            return new Refusal(404, "no reports of that question");
        if (!ContentRules.IsFactKey(first.Fact))
            return new Refusal(400, "the question has no fact key: its reports can only be dismissed");
        JsonObject fix;
        if (correction is not { } c)
        {
            fix = new JsonObject { ["Retired"] = true };
        }
        else
        {
            var seen = reports.FirstOrDefault(r => r.Answers.Count > 0) ?? first;
            var problem = ContentRules.TextProblem(c.Question)
                          ?? (first.Kind == "truefalse" ? null
                              : c.Answers.Count != seen.Answers.Count ? $"{c.Answers.Count} answers instead of {seen.Answers.Count}"
                              : ContentRules.AnswersProblem(c.Answers))
                          ?? (AccountLimits.IsClean(c.Question) && c.Answers.All(AccountLimits.IsClean) ? null : "control characters");
            if (problem is not null)
                return new Refusal(400, problem);
            fix = new JsonObject { ["Question"] = c.Question };
            if (first.Kind == "truefalse")
                fix["IsTrue"] = c.IsTrue;
            else
                fix["Answers"] = new JsonArray([.. c.Answers.Select(a => (JsonNode?)a)]);
        }
        string[] path = [QuestionFixesNode, first.Fact];
        var before = await tree.ReadAsync(path, ct);
        await ClearAsync(reports, [new TreePut(path, fix)], new Change([QuestionFixesNode], null, new JsonObject { [first.Fact] = fix.DeepClone() }), ct);
        PublishCleared(reports);
        await audit.RecordAsync(who, (correction is null ? "retirou a pergunta " : "corrigiu a pergunta ") + first.Fact,
            before ?? new JsonObject { ["Question"] = first.Question, ["Answers"] = new JsonArray([.. first.Answers.Select(a => (JsonNode?)a)]) },
            fix, ct);
        return null;
    }

    public async Task<AccountRow?> AccountAsync(string id, CancellationToken ct) => (await accounts.ProfilesAsync([id], ct)).FirstOrDefault();

    /// <summary>The sign-up's rules for a name: 1 to <see cref="AccountLimits.NameLength"/> characters, no control characters.</summary>
    public async Task<Refusal?> RenameAsync(string who, string id, string name, CancellationToken ct)
    {
        name = name.Trim();
        if (await AccountAsync(id, ct) is not { } account)
            return NoPlayer;
        if (name.Length is 0 or > AccountLimits.NameLength || !AccountLimits.IsClean(name))
            return new Refusal(400, $"a name of 1 to {AccountLimits.NameLength} characters without control characters");
        await accounts.SetProfileAsync(id, name, null, ct);
        await audit.RecordAsync(who, "renomeou o jogador " + id, JsonValue.Create(account.Name), JsonValue.Create(name), ct);
        return null;
    }

    public async Task<Refusal?> RemoveScoreAsync(string who, string id, string board, CancellationToken ct)
    {
        var row = (await scores.ScoresOfAsync(id, ct)).FirstOrDefault(r => r.Board == board);
        if (row.Board is null || !await scores.RemoveScoreAsync(board, id, ct))
            return new Refusal(404, "no score of that player on that board");
        await audit.RecordAsync(who, $"removeu do ranking {board} o jogador {id}",
            new JsonObject { ["best"] = row.Score.Best, ["last"] = row.Score.Last, ["matches"] = row.Score.Matches }, null, ct);
        return null;
    }

    public async Task<Refusal?> BanAsync(string who, string id, bool ban, CancellationToken ct)
    {
        if (await AccountAsync(id, ct) is null)
            return NoPlayer;
        var was = await bans.IsBannedAsync(id, ct);
        await bans.SetAsync(id, ban ? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() : null, ct);
        await audit.RecordAsync(who, (ban ? "baniu do ranking " : "liberou no ranking ") + id,
            JsonValue.Create(was ? "banido" : "liberado"), JsonValue.Create(ban ? "banido" : "liberado"), ct);
        return null;
    }

    /// <summary>
    /// Saves a theme into the catalogue node "DynamicThemeEntity" (replacing the one with its code, else added),
    /// published (<paramref name="active"/>) or as a draft no game offers, once it passes the game's content rules.
    /// A theme sent whole (<paramref name="asSent"/>, from the command line) is kept as it was sent.
    /// </summary>
    public async Task<(JsonObject? Saved, List<string> Problems)> SaveThemeAsync(string who, ThemeForm theme, bool? active, CancellationToken ct, JsonObject? asSent = null)
    {
        var problems = theme.Problems();
        if (problems.Count > 0)
            return (null, problems);
        var themes = await OperatorConsole.ReadCatalogueAsync(tree, OperatorConsole.ThemesNode, ct);
        var index = themes.FindIndex(t => (string?)t["Code"] == theme.Code);
        var before = index >= 0 ? themes[index] : null;
        var wasActive = before?["Active"] is JsonValue a && a.TryGetValue<bool>(out var on) && on;
        JsonObject after;
        if (asSent is null)
        {
            after = theme.ToJson(before, active ?? wasActive);
        }
        else
        {
            after = asSent.DeepClone().AsObject();
            after["Active"] = active ?? wasActive;
        }
        if (index >= 0)
            themes[index] = after;
        else
            themes.Add(after);
        await OperatorConsole.WriteCatalogueAsync(tree, OperatorConsole.ThemesNode, themes, ct);
        var what = active switch { true => "publicou o tema ", false => "tirou do ar o tema ", null => "salvou o tema " } + theme.Name;
        await audit.RecordAsync(who, what, before, after, ct);
        return (after, []);
    }
}
