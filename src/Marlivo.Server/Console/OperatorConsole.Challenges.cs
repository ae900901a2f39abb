/*
 * Lets an operator list, edit, preview and publish the challenges of each weekday. The list links
 * to the edit form, whose two buttons both post to SaveChallengeAsync: a preview or a refused
 * publish draws the same ChallengePage again with the submitted values, while a valid publish
 * replaces or adds the weekday's entry, writes the catalogue back and records the audit entry.
 * DayOf turns stored JSON into the ChallengeDay that the pages work on. The two GET pages ask
 * WhoAsync for a signed-in operator, and the save relies on ActionAsync.
 */
using System.Globalization;
using static Marlivo.Server.Console.ConsolePage;

namespace Marlivo.Server.Console;

/// <summary>
/// The weekly challenges of the catalogue node "Challenges": one entry per weekday (0 is Sunday) with the day's
/// challenges, listed around today, edited in a form checked with the game's content rules, previewed, published.
/// </summary>
public static partial class OperatorConsole
{
    public const string ChallengesNode = "Challenges";
    /// <summary>
    /// Indexed by the stored DayOfWeek, which counts like .NET's enum from 0 for Sunday, so the
    /// order must stay.
    /// </summary>
    private static readonly string[] Weekdays = ["Domingo", "Segunda-feira", "Terça-feira", "Quarta-feira", "Quinta-feira", "Sexta-feira", "Sábado"];
    /// <summary>
    /// The position is the number stored as a challenge's Reward and posted by the form: 2 is
    /// "pular". Reordering would change what saved challenges appear to give; new kinds belong at
    /// the end.
    /// </summary>
    private static readonly string[] Rewards = ["moedas", "tempo extra", "pular", "bomba", "XP"];

    /// <summary>
    /// Holds saved entries as well as unchecked form input, so its texts and numbers may break the
    /// content rules; DayOfWeek must be 0 to 6 before ChallengePage gets it.
    /// </summary>
    private sealed record ChallengeDay(string Name, string Duration, int DayOfWeek, List<(string Category, int Questions, int Reward, int Amount)> Challenges);

    private static void MapChallenges(RouteGroupBuilder group)
    {
        group.MapGet("/challenges", Page(ChallengesAsync));
        group.MapGet("/challenges/edit", Page(EditChallengeAsync));
        group.MapPost("/challenges/save", Page(SaveChallengeAsync));
    }

    /// <summary>
    /// Missing or mistyped values read as 0 here and as "" in Str, so an entry without a DayOfWeek
    /// counts as Sunday.
    /// </summary>
    private static int Int(JsonNode? node) => node is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
    private static string Str(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>
    /// "ChallangesOfDay" is the property's stored spelling and must match the one written on
    /// saving. A missing list gives no challenges, and items that aren't objects are skipped.
    /// </summary>
    private static ChallengeDay DayOf(JsonObject entry) => new(Str(entry["Name"]), Str(entry["DurationTime"]), Int(entry["DayOfWeek"]),
        [.. (entry["ChallangesOfDay"] as JsonArray ?? []).OfType<JsonObject>().Select(c => (Str(c["CategoryId"]), Int(c["QuestionCount"]), Int(c["Reward"]), Int(c["RewardAmount"])))]);

    /// <summary>
    /// This is the UTC weekday, which near midnight can differ from the one on a player's device.
    /// </summary>
    private static int Today(HttpContext context) => (int)context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().DayOfWeek;

    private static async Task<IResult> ChallengesAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var days = (await ReadCatalogueAsync(context.RequestServices.GetRequiredService<TreeService>(), ChallengesNode, context.RequestAborted)).Select(DayOf).ToList();
        var today = Today(context);
        var page = NewPage(context, "Desafios da semana");
        page.Add("<p>Cada dia da semana tem os seus desafios; o jogo mostra os do dia (horário do aparelho). Hoje é "
                 + $"{Weekdays[today].ToLowerInvariant()} (UTC).</p>");
        // The ranges split the week around today without overlap: on Wednesday (3) they are 3 to
        // 3, 4 to 6 and 0 to 2.
        foreach (var (title, from, to) in new[] { ("Hoje", today, today), ("Próximos dias", today + 1, 6), ("Dias que já passaram nesta semana", 0, today - 1) })
        {
            // A range is empty at the week's edges: on Saturday the next days run from 7 to 6, and
            // on Sunday the past ones from 0 to -1.
            if (from > to)
                continue;
            page.Add($"<section class=\"card\" aria-label=\"{E(title)}\"><h3>{E(title)}</h3><table><thead><tr><th>Dia</th><th>Nome</th><th>Tempo</th><th>Desafios</th><th></th></tr></thead><tbody>");
            for (var d = from; d <= to; d++)
            {
                // If two entries share a weekday, the first is shown; editing and saving pick the
                // first as well.
                var day = days.FirstOrDefault(x => x.DayOfWeek == d);
                page.Add($"<tr><td>{Weekdays[d]}</td><td>{E(day?.Name ?? "(nenhum)")}</td><td>{E(day?.Duration ?? "")}</td><td>{day?.Challenges.Count ?? 0}</td>"
                         + $"<td><a href=\"/console/challenges/edit?day={d}\" aria-label=\"{(day is null ? "Criar" : "Editar")} {Weekdays[d]}\">{(day is null ? "Criar" : "Editar")}</a></td></tr>");
            }
            page.Add("</tbody></table></section>");
        }
        return page.Result(true);
    }

    private static async Task<IResult> EditChallengeAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        // NumberStyles.None accepts digits alone, with no sign or spaces, so a parsed value can't
        // be negative and the upper bound is enough. A missing day, "-1" or "7" leads back to the
        // list.
        if (!int.TryParse(context.Request.Query["day"], NumberStyles.None, CultureInfo.InvariantCulture, out var weekday) || weekday > 6)
            return Results.Redirect("/console/challenges");
        var days = await ReadCatalogueAsync(context.RequestServices.GetRequiredService<TreeService>(), ChallengesNode, context.RequestAborted);
        // A weekday without an entry opens with a suggestion that isn't stored until published: 5
        // questions for 50 coins, 7 for one "pular", 10 for 100 coins and 10 for 30 XP, in any
        // category.
        var day = days.Select(DayOf).FirstOrDefault(d => d.DayOfWeek == weekday)
                  ?? new ChallengeDay("", "23:59:59", weekday, [("", 5, 0, 50), ("", 7, 2, 1), ("", 10, 0, 100), ("", 10, 4, 30)]);
        return ChallengePage(context, day, null, [], 200);
    }

    /// <summary>
    /// Draws the edit form, the preview, the refusal and the confirmation alike; message and
    /// problems decide which notice appears above the form. The day's weekday indexes Weekdays
    /// directly, so callers must have checked its range.
    /// </summary>
    private static IResult ChallengePage(HttpContext context, ChallengeDay day, string? message, List<string> problems, int status)
    {
        var page = NewPage(context, $"Desafios de {Weekdays[day.DayOfWeek].ToLowerInvariant()}");
        if (message is not null)
            page.Add($"<p class=\"ok\" role=\"status\">{E(message)}</p>");
        if (problems.Count > 0)
            page.Add("<div class=\"card\" role=\"alert\"><p class=\"error\">Os desafios não foram publicados:</p><ul>" + string.Concat(problems.Select(p => $"<li>{E(p)}</li>")) + "</ul></div>");
        page.Add("<p><a href=\"/console/challenges\">Todos os dias</a></p>");
        // The preview: the day's list as the challenge screen shows it.
        page.Add($"<section class=\"card\" aria-label=\"Prévia\"><h3>Prévia</h3><div class=\"pv-card\" style=\"display:block;width:auto;max-width:24rem\"><strong>{E(day.Name)}</strong> · termina em {E(day.Duration)}<ol>"
                 + string.Concat(day.Challenges.Select(c => $"<li>{c.Questions} perguntas de {E(c.Category.Length == 0 ? "qualquer categoria" : c.Category)}: {c.Amount} {E(Rewards.ElementAtOrDefault(c.Reward) ?? "?")}</li>"))
                 + "</ol></div></section>");
        var fields = new System.Text.StringBuilder();
        // Carries the weekday through the post, as the save address doesn't name it.
        fields.Append($"<input type=\"hidden\" name=\"dia\" value=\"{day.DayOfWeek}\">");
        fields.Append($"<fieldset><legend>Dia</legend><label for=\"nome\">Nome</label><input id=\"nome\" name=\"nome\" type=\"text\" maxlength=\"60\" value=\"{E(day.Name)}\" required>");
        // The pattern, like the other input limits, acts in the browser; ContentRules checks the
        // day again on publishing.
        fields.Append($"<label for=\"tempo\">Tempo para jogar (HH:MM:SS)</label><input id=\"tempo\" name=\"tempo\" type=\"text\" pattern=\"\\d\\d:\\d\\d:\\d\\d\" value=\"{E(day.Duration)}\" required></fieldset>");
        // Blank rows fill the form up to the day's limit, so challenges can be added without a
        // script. Math.Max guards against a stored day above the limit, since Enumerable.Repeat
        // throws on a negative count.
        var rows = day.Challenges.Concat(Enumerable.Repeat(("", 0, 0, 0), Math.Max(0, ContentRules.MaxChallengesOfDay - day.Challenges.Count))).ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            var (category, questions, reward, amount) = rows[i];
            // Field names count from 0 and labels from 1: "Desafio 1" posts d0_categoria,
            // d0_perguntas, d0_premio and d0_quantia. SaveChallengeAsync reads these very names.
            fields.Append($"<fieldset><legend>Desafio {i + 1}</legend><div class=\"row\">");
            fields.Append($"<div><label for=\"d{i}_categoria\">Desafio {i + 1}: categoria (id; vazio: qualquer)</label><input id=\"d{i}_categoria\" name=\"d{i}_categoria\" type=\"text\" value=\"{E(category)}\"></div>");
            // A 0 is shown as an empty box, which comes back as 0, so an untouched blank row is
            // recognised and skipped on saving.
            fields.Append($"<div><label for=\"d{i}_perguntas\">Desafio {i + 1}: perguntas</label><input id=\"d{i}_perguntas\" name=\"d{i}_perguntas\" type=\"number\" min=\"0\" max=\"{ContentRules.MaxChallengeQuestions}\" value=\"{(questions > 0 ? questions : "")}\"></div>");
            fields.Append($"<div><label for=\"d{i}_premio\">Desafio {i + 1}: prêmio</label><select id=\"d{i}_premio\" name=\"d{i}_premio\">"
                          + string.Concat(Rewards.Select((r, k) => $"<option value=\"{k}\"{(k == reward ? " selected" : "")}>{E(r)}</option>")) + "</select></div>");
            fields.Append($"<div><label for=\"d{i}_quantia\">Desafio {i + 1}: quantia</label><input id=\"d{i}_quantia\" name=\"d{i}_quantia\" type=\"number\" min=\"0\" value=\"{(amount > 0 ? amount : "")}\"></div>");
            fields.Append("</div></fieldset>");
        }
        fields.Append("<p class=\"hint\">Desafios sem número de perguntas são ignorados.</p>");
        // Both buttons share the name "acao", so the value of the one pressed tells the save
        // whether to publish.
        fields.Append("<div class=\"actions\"><button type=\"submit\" name=\"acao\" value=\"previa\">Pré-visualizar</button><button type=\"submit\" name=\"acao\" value=\"publicar\">Publicar</button></div>");
        page.Add(page.Form("/console/challenges/save", fields.ToString(), null, "Desafios"));
        return page.Result(true, status);
    }

    private static async Task<IResult> SaveChallengeAsync(HttpContext context)
    {
        var (who, form, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        // Empty, malformed or overflowing text becomes 0, but a minus sign is accepted, so -3
        // questions stay -3 and reach the content rules.
        static int N(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        var weekday = N(form["dia"].ToString());
        if (weekday is < 0 or > 6)
            return Results.Redirect("/console/challenges");
        var challenges = new List<(string, int, int, int)>();
        for (var i = 0; i < ContentRules.MaxChallengesOfDay; i++)
        {
            var questions = N(form[$"d{i}_perguntas"].ToString());
            // A row is skipped when it has neither questions nor category. A category with the
            // questions left empty is kept with 0 questions and so goes through the checks.
            if (questions == 0 && form[$"d{i}_categoria"].ToString().Trim().Length == 0)
                continue;
            challenges.Add((form[$"d{i}_categoria"].ToString().Trim(), questions, N(form[$"d{i}_premio"].ToString()), N(form[$"d{i}_quantia"].ToString())));
        }
        var day = new ChallengeDay(form["nome"].ToString().Trim(), form["tempo"].ToString().Trim(), weekday, challenges);
        // Any other value than "publicar" is a preview: the input is drawn again unchecked and
        // nothing is written.
        if (form["acao"] != "publicar")
            return ChallengePage(context, day, null, [], 200);
        // The rules report in English, and each problem is translated for the page.
        var problems = ContentRules.ChallengeDayProblems(day.Name, day.Duration, day.DayOfWeek, [.. day.Challenges.Select(c => ((string?)c.Category, c.Questions, c.Reward, c.Amount))])
            .Select(ConsoleWords.Say).ToList();
        // The submitted values go back into the form, so the operator can correct them without
        // retyping.
        if (problems.Count > 0)
            return ChallengePage(context, day, null, problems, 400);
        var tree = context.RequestServices.GetRequiredService<TreeService>();
        // The catalogue is read anew at this point, so changes to other weekdays made while the
        // form was open are kept when the whole list is written back.
        var days = await ReadCatalogueAsync(tree, ChallengesNode, context.RequestAborted);
        var index = days.FindIndex(d => Int(d["DayOfWeek"]) == weekday);
        var before = index >= 0 ? days[index] : null;
        // Working on a copy keeps entry properties that the form doesn't cover, and leaves
        // "before" untouched for the audit entry.
        var after = before?.DeepClone().AsObject() ?? new JsonObject();
        after["Name"] = day.Name;
        after["DurationTime"] = day.Duration;
        after["DayOfWeek"] = day.DayOfWeek;
        // The list is rebuilt from the form, so a challenge keeps these four properties and no
        // others.
        after["ChallangesOfDay"] = new JsonArray([.. day.Challenges.Select(c => (JsonNode)new JsonObject
        {
            ["CategoryId"] = c.Category, ["QuestionCount"] = c.Questions, ["Reward"] = c.Reward, ["RewardAmount"] = c.Amount,
        })]);
        if (index >= 0)
            days[index] = after;
        else
            days.Add(after);
        // The entries are written in weekday order, Sunday first, wherever a new one was added.
        await WriteCatalogueAsync(tree, ChallengesNode, [.. days.OrderBy(d => Int(d["DayOfWeek"]))], context.RequestAborted);
        // Recorded after the write, so a write that throws leaves no entry claiming a publication;
        // "before" is null for a weekday's first entry.
        await context.RequestServices.GetRequiredService<AuditLog>().RecordAsync(who, $"publicou os desafios de {Weekdays[weekday].ToLowerInvariant()}", before, after, context.RequestAborted);
        // The page is drawn from the entry just written, read back through DayOf, rather than from
        // the form's values.
        return ChallengePage(context, DayOf(after), "Desafios publicados: os jogos já os recebem.", [], 200);
    }
}
