/*
 * Carries a theme between three shapes: catalogue JSON, posted console form and this editable
 * object. FromJson and FromForm each build a ThemeForm, and both put "" or a fallback where a
 * value is missing or unreadable instead of throwing. Problems then lists what blocks publishing,
 * and ToJson writes the fields over a copy of the earlier JSON. Neither reader nor ToJson calls
 * Problems, so the caller has to ask for it before publishing. The picture keys of PictureParts
 * tie the form fields, the Pictures dictionary and the JSON addresses together.
 */
using System.Globalization;
using System.Text;

namespace Marlivo.Server.Console;

/// <summary>
/// A theme as the console's form holds it, read from the catalogue's JSON or from a posted form, checked with the
/// game's content rules and written back into the JSON the game reads (keys the form does not show are kept).
/// </summary>
public sealed class ThemeForm
{
    /// <summary>
    /// Both readers supply exactly four answers, using "" for an empty slot, so a question's
    /// position and answer slots match the form's fields.
    /// </summary>
    public sealed record Question(string Text, string[] Answers, string Level, string Topic, string Fact)
    {
        /// <summary>
        /// Level is not looked at: a row with only a level chosen still counts as blank, and
        /// FromForm drops it.
        /// </summary>
        public bool IsBlank => Text.Length == 0 && Answers.All(a => a.Length == 0) && Topic.Length == 0 && Fact.Length == 0;
    }

    /// <summary>The pictures a theme needs: form field, what the console calls it.</summary>
    public static readonly (string Field, string Label)[] PictureParts =
        [("fundo", "Fundo da janela"), ("fundo_jogo", "Fundo do jogo"), ("icone", "Ícone"), ("cabecalho", "Cabeçalho"), ("imagem_botao", "Botão")];

    public string Code { get; set; } = Guid.NewGuid().ToString("D");
    public string Name { get; set; } = "";
    public DateOnly? Start { get; set; }
    public DateOnly? End { get; set; }
    /// <summary>
    /// These initial values show only on a brand new form. FromJson and FromForm overwrite them, so
    /// a missing button text reads as "" there and Problems reports it.
    /// </summary>
    public string ButtonText { get; set; } = "Jogar agora";
    public string AnswerColour { get; set; } = "#3a495f";
    public string PowerupColour { get; set; } = "#ebeff3";
    public int Silver { get; set; } = 4;
    public int Gold { get; set; } = 6;
    public bool Active { get; set; }
    /// <summary>
    /// Holds a key for each of PictureParts from the start, so the lookups in Problems and ToJson
    /// find an entry even when no picture was given.
    /// </summary>
    public Dictionary<string, string> Pictures { get; } = PictureParts.ToDictionary(p => p.Field, _ => "");
    public List<Question> Questions { get; } = [];

    public string StartText => Start is { } d ? d.ToString(ContentRules.ThemeDateFormat, CultureInfo.InvariantCulture) : "";
    /// <summary>A theme runs to the end of its last day.</summary>
    public string EndText => End is { } d ? d.ToString(ContentRules.ThemeDateFormat, CultureInfo.InvariantCulture) + " 23:59:59" : "";

    private static string S(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
    /// <summary>
    /// A number sent as text, such as "4", is not an int value and gives the fallback.
    /// </summary>
    private static int I(JsonNode? node, int fallback) => node is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public static ThemeForm FromJson(JsonObject theme)
    {
        var popup = theme["Popup"] as JsonObject;
        var question = theme["Question"] as JsonObject;
        // Only the day of each date is kept. EndText puts 23:59:59 back when the theme is written.
        var form = new ThemeForm
        {
            Code = S(theme["Code"]) is { Length: > 0 } code ? code : Guid.NewGuid().ToString("D"),
            Name = S(theme["Name"]),
            Start = ContentRules.ThemeDate(S(popup?["StartDate"])) is { } start ? DateOnly.FromDateTime(start) : null,
            End = ContentRules.ThemeDate(S(popup?["EndDate"])) is { } end ? DateOnly.FromDateTime(end) : null,
            ButtonText = S(popup?["ButtonText"]),
            AnswerColour = S(question?["AnswerBackgroundColor"]),
            PowerupColour = S(question?["PowerupTextColor"]),
            Silver = I(question?["NumberQuestionsNeededForSilverTrophy"], 4),
            Gold = I(question?["NumberQuestionsNeededForGoldTrophy"], 6),
            Active = theme["Active"] is JsonValue a && a.TryGetValue<bool>(out var active) && active,
        };
        form.Pictures["fundo"] = S(popup?["BackgroundUrl"]);
        form.Pictures["fundo_jogo"] = S(question?["BackgroundUrl"]);
        // ToJson writes this one icon to both Popup.IconUrl and Question.HeaderIconUrl; it is read
        // back from the popup alone.
        form.Pictures["icone"] = S(popup?["IconUrl"]);
        form.Pictures["cabecalho"] = S(question?["HeaderUrl"]);
        form.Pictures["imagem_botao"] = S(popup?["ButtonImageUrl"]);
        foreach (var q in (question?["Questions"] as JsonArray ?? []).OfType<JsonObject>())
        {
            // Padding with four blanks and then taking four fixes the length: two answers A, B
            // become A, B, "", "", and of six only the first four stay.
            var answers = (q["Answers"] as JsonArray ?? []).Select(S).Concat(Enumerable.Repeat("", 4)).Take(4).ToArray();
            form.Questions.Add(new Question(S(q["Question"]), answers, S(q["Metadata"]), S(q["Topic"]), S(q["Fact"])));
        }
        return form;
    }

    public static ThemeForm FromForm(IFormCollection form)
    {
        static DateOnly? Day(string text) => DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
        static int Number(string text, int fallback) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
        // A field that was not posted gives "", so the parsers below fall back instead of failing.
        string F(string name) => form[name].ToString().Trim();
        // Unreadable trophy numbers become -1, which Problems rejects, rather than quietly turning
        // into a default. Active is not read here, since ToJson takes it as an argument.
        var theme = new ThemeForm
        {
            Code = Guid.TryParse(F("code"), out var code) ? code.ToString("D") : Guid.NewGuid().ToString("D"),
            Name = F("nome"),
            Start = Day(F("inicio")),
            End = Day(F("fim")),
            ButtonText = F("texto_botao"),
            AnswerColour = F("cor_respostas"),
            PowerupColour = F("cor_ajudas"),
            Silver = Number(F("prata"), -1),
            Gold = Number(F("ouro"), -1),
        };
        foreach (var (field, _) in PictureParts)
            theme.Pictures[field] = F(field);
        // Bounds the loop whatever count was posted: "75" gives 60, while a missing or negative
        // count gives 0.
        var count = Math.Clamp(Number(F("perguntas"), 0), 0, 60);
        for (var i = 0; i < count; i++)
        {
            // Rows are numbered from p0, and blank ones are skipped, so p0 and p2 filled with p1
            // blank give two adjoining questions.
            var text = F($"p{i}_texto");
            var q = new Question(text, [.. Enumerable.Range(0, 4).Select(a => F($"p{i}_r{a}"))], F($"p{i}_nivel"), F($"p{i}_assunto"), F($"p{i}_fato"));
            if (q.IsBlank)
                continue;
            // A question without its key gets one made from its text, shown in the form to be kept or changed.
            theme.Questions.Add(q.Fact.Length == 0 ? q with { Fact = FactOf(text) } : q);
        }
        return theme;
    }

    /// <summary>"Qual planeta é o maior?" gives "qual-planeta-e-o-maior".</summary>
    public static string FactOf(string text)
    {
        var plain = new StringBuilder();
        // FormD splits "é" into "e" and a separate accent mark, so the base letter survives the
        // filter below.
        foreach (var c in text.Normalize(NormalizationForm.FormD))
        {
            // The mark is dropped without a hyphen; otherwise "é" would break its word in two.
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark)
                continue;
            var lower = char.ToLowerInvariant(c);
            plain.Append(lower is >= 'a' and <= 'z' or >= '0' and <= '9' ? lower : '-');
        }
        // Splitting and joining again folds runs of hyphens into one and trims both ends. Text
        // with no usable letter or digit gives "".
        var key = string.Join('-', plain.ToString().Split('-', StringSplitOptions.RemoveEmptyEntries));
        // The cut at 60 can land just after a hyphen, hence the second trim.
        return key.Length > 60 ? key[..60].TrimEnd('-') : key;
    }

    /// <summary>Why the theme cannot be published (English, as the rules say it); empty when it can.</summary>
    public List<string> Problems()
    {
        // The rules see the same date texts that ToJson writes, with "" for a missing date. The
        // checks below add to the returned list.
        var problems = ContentRules.ThemeProblems(Name, StartText, EndText, [AnswerColour, PowerupColour], Gold,
            [.. Questions.Select(q => ((string?)q.Text, (IReadOnlyList<string?>)q.Answers, (string?)q.Level, (string?)q.Topic, (string?)q.Fact))]);
        if (Silver < 0 || Silver > Gold)
            problems.Add("silver needs from 0 to gold's right answers");
        if (Gold < 1)
            problems.Add("gold needs at least 1 right answer");
        if (ButtonText.Length is 0 or > 30)
            problems.Add("a button text of 1 to 30 characters");
        // Each picture adds at most one problem, because the address is checked only when there is
        // one.
        foreach (var (field, part) in PictureParts.Select(p => (p.Field, PartName(p.Field))))
            if (Pictures[field].Length == 0)
                problems.Add($"no {part} picture");
            else if (!IsPictureAddress(Pictures[field]))
                problems.Add($"the {part} picture needs an http(s) address or one of the game's pictures");
        return problems;
    }

    /// <summary>The picture's role in English problems.</summary>
    public static string PartName(string field) => field switch { "fundo" => "background", "fundo_jogo" => "game background", "icone" => "icon", "cabecalho" => "header", _ => "button" };

    /// <summary>
    /// The scheme test matters because a rooted path like "/pictures/x.png" can parse as an
    /// absolute file address on some systems.
    /// </summary>
    private static bool IsPictureAddress(string address) =>
        address.StartsWith("marlivo:themes/", StringComparison.Ordinal)
        || (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https");

    /// <summary>The theme's JSON: <paramref name="before"/> (when editing) with what the form holds written over it.</summary>
    public JsonObject ToJson(JsonObject? before, bool active)
    {
        // Working on a deep clone leaves the caller's JSON untouched.
        var theme = before?.DeepClone().AsObject() ?? new JsonObject();
        theme["Name"] = Name;
        theme["Code"] = Code;
        var popup = Child(theme, "Popup");
        // Here and below, ??= fills a key only when it is absent or null, so a value already in
        // the theme stays, while plain assignments always take the form's value.
        popup["CountdownPopupCount"] ??= 3;
        popup["StartDate"] = StartText;
        popup["EndDate"] = EndText;
        popup["BackgroundUrl"] = Pictures["fundo"];
        popup["IconUrl"] = Pictures["icone"];
        popup["ButtonImageUrl"] = Pictures["imagem_botao"];
        popup["ButtonText"] = ButtonText;
        popup["ButtonNavigationUrl"] ??= "";
        popup["DisableButton"] ??= false;
        var question = Child(theme, "Question");
        question["BackgroundUrl"] = Pictures["fundo_jogo"];
        question["HeaderUrl"] = Pictures["cabecalho"];
        question["HeaderIconUrl"] = Pictures["icone"];
        question["AnswerBackgroundColor"] = AnswerColour;
        question["PowerupTextColor"] = PowerupColour;
        question["AnswerBackgroundAlpha"] ??= 0.9;
        // The list is built anew from Questions rather than merged, so removed or reordered
        // questions come out as the form has them.
        question["Questions"] = new JsonArray([.. Questions.Select(q => (JsonNode)new JsonObject
        {
            ["Question"] = q.Text,
            ["Answers"] = new JsonArray([.. q.Answers.Select(a => (JsonNode?)a)]),
            ["CategoryIds"] = new JsonArray(),
            ["Metadata"] = q.Level,
            ["Fact"] = q.Fact,
            ["Topic"] = q.Topic,
        })]);
        question["QuestionScore"] ??= 10;
        question["NumberQuestionsNeededForBronzeTrophy"] ??= 0;
        question["NumberQuestionsNeededForSilverTrophy"] = Silver;
        question["NumberQuestionsNeededForGoldTrophy"] = Gold;
        theme["QuestionPopup"] ??= new JsonObject { ["ButtonNavigationUrl"] = "", ["ButtonNavigationText"] = "", ["Disable"] = false };
        theme["Reward"] ??= new JsonObject { ["RewardType"] = 0, ["RewardStartAmount"] = 40, ["RewardEndAmount"] = 10, ["EnableRandom"] = false, ["DisableWhen"] = 1 };
        // The argument decides, not the Active property.
        theme["Active"] = active;
        return theme;
    }

    /// <summary>
    /// The returned object is already attached to the parent, so writes to it land in the theme. A
    /// value that is not an object is replaced by an empty one.
    /// </summary>
    private static JsonObject Child(JsonObject parent, string name)
    {
        if (parent[name] is JsonObject child)
            return child;
        child = new JsonObject();
        parent[name] = child;
        return child;
    }
}
