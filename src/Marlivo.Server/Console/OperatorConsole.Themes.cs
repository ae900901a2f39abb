using System.Globalization;
using static Marlivo.Server.Console.ConsolePage;

namespace Marlivo.Server.Console;

/// <summary>
/// The themes of the catalogue node "DynamicThemeEntity": listed by date, made and edited in a form checked with the
/// game's content rules, previewed, saved as a draft (inactive: no game offers it) or published.
/// </summary>
public static partial class OperatorConsole
{
    public const string ThemesNode = "DynamicThemeEntity";

    private static void MapThemes(RouteGroupBuilder group)
    {
        group.MapGet("/themes", Page(ThemesAsync));
        group.MapGet("/themes/edit", Page(EditThemeAsync));
        group.MapPost("/themes/save", Page(SaveThemeAsync));
    }

    /// <summary>The catalogue's themes in their stored order (an array; an object of indexes is read the same way).</summary>
    public static async Task<List<JsonObject>> ReadCatalogueAsync(TreeService tree, string node, CancellationToken ct) =>
        await tree.ReadAsync([node], ct) switch
        {
            JsonArray array => [.. array.OfType<JsonObject>()],
            JsonObject indexed => [.. indexed.OrderBy(p => int.TryParse(p.Key, out var i) ? i : int.MaxValue).Select(p => p.Value).OfType<JsonObject>()],
            _ => [],
        };

    private static async Task<IResult> ThemesAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var tree = context.RequestServices.GetRequiredService<TreeService>();
        var themes = (await ReadCatalogueAsync(tree, ThemesNode, context.RequestAborted)).Select(ThemeForm.FromJson).ToList();
        var today = DateOnly.FromDateTime(context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().UtcDateTime);
        var page = NewPage(context, "Temas");
        page.Add("<p><a class=\"button\" href=\"/console/themes/edit\">Novo tema</a></p>");
        var sections = new (string Title, Func<ThemeForm, bool> Holds, bool Newest)[]
        {
            ("Em andamento", t => t.Start <= today && today <= t.End, false),
            ("Próximos", t => t.Start > today, false),
            ("Passados", t => t.End < today, true),
            ("Sem datas válidas", t => t.Start is null || t.End is null, false),
        };
        foreach (var (title, holds, newest) in sections)
        {
            var list = themes.Where(holds).OrderBy(t => t.Start).ToList();
            if (newest)
                list.Reverse();
            if (list.Count == 0 && title == "Sem datas válidas")
                continue;
            page.Add($"<section class=\"card\" aria-label=\"{E(title)}\"><h3>{E(title)} ({list.Count})</h3>");
            page.Add(list.Count == 0 ? "<p>Nenhum tema.</p>" : "<table><thead><tr><th>Tema</th><th>De</th><th>Até</th><th>Estado</th><th>Perguntas</th><th></th></tr></thead><tbody>"
                + string.Concat(list.Select(t => $"<tr><td>{E(t.Name)}</td><td>{Day(t.Start)}</td><td>{Day(t.End)}</td><td>{(t.Active ? "<span class=\"ok\">publicado</span>" : "rascunho")}</td><td>{t.Questions.Count}</td>"
                    + $"<td><a href=\"/console/themes/edit?code={Uri.EscapeDataString(t.Code)}\" aria-label=\"Editar {E(t.Name)} ({Day(t.Start)})\">Editar</a></td></tr>"))
                + "</tbody></table>");
            page.Add("</section>");
        }
        return page.Result(true);
    }

    private static string Day(DateOnly? day) => day?.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture) ?? "—";

    private static async Task<IResult> EditThemeAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var code = context.Request.Query["code"].ToString();
        var tree = context.RequestServices.GetRequiredService<TreeService>();
        var stored = (await ReadCatalogueAsync(tree, ThemesNode, context.RequestAborted)).FirstOrDefault(t => (string?)t["Code"] == code);
        if (code.Length > 0 && stored is null)
            return NewPage(context, "Tema").Add("<p class=\"error\">Tema não encontrado.</p><p><a href=\"/console/themes\">Voltar aos temas</a></p>").Result(true, 404);
        var theme = stored is null ? new ThemeForm() : ThemeForm.FromJson(stored);
        return ThemePage(context, theme, blanks: stored is null ? ContentRules.MinThemeQuestions : 2, null, [], preview: stored is not null);
    }

    private static IResult ThemePage(HttpContext context, ThemeForm theme, int blanks, string? message, List<string> problems, bool preview, int status = 200)
    {
        var page = NewPage(context, theme.Name.Length > 0 ? "Tema: " + theme.Name : "Novo tema");
        if (message is not null)
            page.Add($"<p class=\"ok\" role=\"status\">{E(message)}</p>");
        if (problems.Count > 0)
            page.Add("<div class=\"card\" role=\"alert\"><p class=\"error\">O tema não foi salvo:</p><ul>" + string.Concat(problems.Select(p => $"<li>{E(p)}</li>")) + "</ul></div>");
        page.Add($"<p>Estado: <strong id=\"estado\">{(theme.Active ? "publicado" : "rascunho")}</strong> · <a href=\"/console/themes\">Todos os temas</a></p>");
        if (preview)
            page.Add(ThemePreview(theme));
        var fields = new System.Text.StringBuilder();
        fields.Append($"<input type=\"hidden\" name=\"code\" value=\"{E(theme.Code)}\">");
        fields.Append($"<fieldset><legend>Tema</legend><label for=\"nome\">Nome</label><input id=\"nome\" name=\"nome\" type=\"text\" maxlength=\"60\" value=\"{E(theme.Name)}\" required>");
        fields.Append($"<div class=\"row\"><div><label for=\"inicio\">Início</label><input id=\"inicio\" name=\"inicio\" type=\"date\" value=\"{theme.Start:yyyy-MM-dd}\" required></div>");
        fields.Append($"<div><label for=\"fim\">Fim (até o fim do dia)</label><input id=\"fim\" name=\"fim\" type=\"date\" value=\"{theme.End:yyyy-MM-dd}\" required></div></div>");
        fields.Append($"<label for=\"texto_botao\">Texto do botão</label><input id=\"texto_botao\" name=\"texto_botao\" type=\"text\" maxlength=\"30\" value=\"{E(theme.ButtonText)}\" required>");
        fields.Append($"<div class=\"row\"><div><label for=\"cor_respostas\">Cor das respostas</label><input id=\"cor_respostas\" name=\"cor_respostas\" type=\"color\" value=\"{E(ColourInput(theme.AnswerColour))}\"></div>");
        fields.Append($"<div><label for=\"cor_ajudas\">Cor do texto das ajudas</label><input id=\"cor_ajudas\" name=\"cor_ajudas\" type=\"color\" value=\"{E(ColourInput(theme.PowerupColour))}\"></div>");
        fields.Append($"<div><label for=\"prata\">Acertos para prata</label><input id=\"prata\" name=\"prata\" type=\"number\" min=\"0\" max=\"60\" value=\"{theme.Silver}\"></div>");
        fields.Append($"<div><label for=\"ouro\">Acertos para ouro</label><input id=\"ouro\" name=\"ouro\" type=\"number\" min=\"1\" max=\"60\" value=\"{theme.Gold}\"></div></div></fieldset>");
        fields.Append($"<fieldset><legend>Imagens (PNG ou JPEG de até {Pictures.MaxBytes / 1024} KiB, enviadas a este servidor)</legend>");
        foreach (var (field, label) in ThemeForm.PictureParts)
            fields.Append($"<div class=\"picture\"><label for=\"{field}\">{E(label)}: endereço</label><input id=\"{field}\" name=\"{field}\" type=\"text\" value=\"{E(theme.Pictures[field])}\">"
                          + $"<label for=\"{field}_arquivo\">{E(label)}: enviar arquivo</label><input id=\"{field}_arquivo\" name=\"{field}_arquivo\" type=\"file\" accept=\"image/png,image/jpeg\"></div>");
        fields.Append("</fieldset>");
        var questions = theme.Questions.Concat(Enumerable.Repeat(new ThemeForm.Question("", ["", "", "", ""], "", "", ""), blanks)).ToList();
        fields.Append($"<input type=\"hidden\" name=\"perguntas\" value=\"{questions.Count}\">");
        for (var i = 0; i < questions.Count; i++)
        {
            var q = questions[i];
            fields.Append($"<fieldset><legend>Pergunta {i + 1}</legend><label for=\"p{i}_texto\">Pergunta {i + 1}: texto</label><input id=\"p{i}_texto\" name=\"p{i}_texto\" type=\"text\" maxlength=\"{ContentRules.MaxQuestionLength}\" value=\"{E(q.Text)}\">");
            fields.Append("<div class=\"row\">");
            for (var a = 0; a < 4; a++)
                fields.Append($"<div><label for=\"p{i}_r{a}\">Pergunta {i + 1}: {(a == 0 ? "resposta certa" : $"errada {a}")}</label><input id=\"p{i}_r{a}\" name=\"p{i}_r{a}\" type=\"text\" maxlength=\"{ContentRules.MaxAnswerLength}\" value=\"{E(q.Answers[a])}\"></div>");
            fields.Append("</div><div class=\"row\">");
            fields.Append($"<div><label for=\"p{i}_nivel\">Pergunta {i + 1}: dificuldade</label><select id=\"p{i}_nivel\" name=\"p{i}_nivel\"><option value=\"\">—</option>"
                          + string.Concat(ContentRules.Levels.Select(l => $"<option value=\"{l}\"{(q.Level == l ? " selected" : "")}>{LevelName(l)}</option>")) + "</select></div>");
            fields.Append($"<div><label for=\"p{i}_assunto\">Pergunta {i + 1}: assunto</label><input id=\"p{i}_assunto\" name=\"p{i}_assunto\" type=\"text\" maxlength=\"60\" value=\"{E(q.Topic)}\"></div>");
            fields.Append($"<div><label for=\"p{i}_fato\">Pergunta {i + 1}: chave do fato</label><input id=\"p{i}_fato\" name=\"p{i}_fato\" type=\"text\" maxlength=\"100\" value=\"{E(q.Fact)}\" placeholder=\"feita do texto\"></div>");
            fields.Append("</div></fieldset>");
        }
        fields.Append("<p class=\"hint\">Perguntas em branco são ignoradas. A primeira resposta é a certa; o jogo embaralha as opções.</p>");
        fields.Append("<div class=\"actions\"><button type=\"submit\" name=\"acao\" value=\"previa\">Pré-visualizar</button><button type=\"submit\" name=\"acao\" value=\"mais\">Mais perguntas</button>"
                      + "<button type=\"submit\" name=\"acao\" value=\"salvar\">Salvar rascunho</button><button type=\"submit\" name=\"acao\" value=\"publicar\">Publicar</button>"
                      + (theme.Active ? "<button type=\"submit\" name=\"acao\" value=\"despublicar\">Tirar do ar</button>" : "") + "</div>");
        page.Add(page.Form("/console/themes/save", fields.ToString(), null, "Tema", upload: true));
        return page.Result(true, status);
    }

    private static string LevelName(string level) => level switch { "facil" => "fácil", "medio" => "média", "dificil" => "difícil", _ => level };

    /// <summary>A colour input takes only "#rrggbb".</summary>
    private static string ColourInput(string colour)
    {
        var c = colour.Trim();
        if (c.Length == 4 && c[0] == '#')
            c = new string(['#', c[1], c[1], c[2], c[2], c[3], c[3]]);
        return ContentRules.IsHtmlColour(c) && c.Length >= 7 ? c[..7].ToLowerInvariant() : "#3a495f";
    }

    /// <summary>The Home popup and a question of the themed game as the game draws them, in HTML.</summary>
    private static string ThemePreview(ThemeForm theme)
    {
        static string Picture(string address, string css) => address.StartsWith("http", StringComparison.Ordinal) || address.StartsWith('/')
            ? $"background-image:url('{E(address)}');{css}" : css;
        var question = theme.Questions.FirstOrDefault() ?? new ThemeForm.Question("(sem perguntas)", ["", "", "", ""], "", "", "");
        var answers = string.Concat(question.Answers.Select(a => $"<div class=\"pv-answer\" style=\"background:{E(ColourInput(theme.AnswerColour))}e6\">{E(a)}</div>"));
        return $"""
            <section class="card" aria-label="Prévia">
            <h3>Prévia</h3>
            <div class="pv">
              <figure><div class="pv-popup" style="{Picture(theme.Pictures["fundo"], "")}">
                <div class="pv-icon" style="{Picture(theme.Pictures["icone"], "")}"></div>
                <div class="pv-kicker">Tema especial</div><div class="pv-title">{E(theme.Name)}</div>
                <div class="pv-text">Perguntas novas por tempo limitado. Acerte todas e ganhe o prêmio do tema!</div>
                <div class="pv-button" style="{Picture(theme.Pictures["imagem_botao"], "")}">{E(theme.ButtonText)}</div>
              </div><figcaption>Janela do tema na tela inicial</figcaption></figure>
              <figure><div class="pv-game" style="{Picture(theme.Pictures["fundo_jogo"], "")}">
                <div class="pv-header" style="{Picture(theme.Pictures["cabecalho"], "")}"><div class="pv-header-icon" style="{Picture(theme.Pictures["icone"], "")}"></div></div>
                <div class="pv-question">{E(question.Text)}</div>{answers}
                <div class="pv-powerups" style="color:{E(ColourInput(theme.PowerupColour))}">Bomba · Pular · Tempo extra</div>
              </div><figcaption>Uma pergunta do jogo do tema</figcaption></figure>
              <figure><div class="pv-card"><div class="pv-card-icon" style="{Picture(theme.Pictures["icone"], "")}"></div><div><strong>{E(theme.Name)}</strong><br>{Day(theme.Start)} a {Day(theme.End)}</div></div><figcaption>Cartão na lista de temas</figcaption></figure>
            </div></section>
            """;
    }

    private static async Task<IResult> SaveThemeAsync(HttpContext context)
    {
        var (who, form, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        var ct = context.RequestAborted;
        var theme = ThemeForm.FromForm(form);
        var action = form["acao"].ToString();
        var problems = new List<string>();
        // Files sent with the form become the server's own pictures; their addresses replace the typed ones.
        foreach (var (field, label) in ThemeForm.PictureParts)
        {
            if (form.Files[field + "_arquivo"] is not { Length: > 0 } file)
                continue;
            var (saved, problem, _) = await ReceivePictureAsync(context, who, file);
            if (saved is not null)
                theme.Pictures[field] = $"{context.Request.Scheme}://{context.Request.Host}{saved.Path}";
            else
                problems.Add($"imagem “{label}”: {problem}");
        }
        var stored = (await ReadCatalogueAsync(context.RequestServices.GetRequiredService<TreeService>(), ThemesNode, ct)).FirstOrDefault(t => (string?)t["Code"] == theme.Code);
        theme.Active = stored?["Active"] is JsonValue a && a.TryGetValue<bool>(out var active) && active;
        if (action is "previa" or "mais" || problems.Count > 0)
            return ThemePage(context, theme, action == "mais" ? 4 : 1, null, problems, preview: true, problems.Count > 0 ? 400 : 200);
        var publish = action switch { "publicar" => true, "despublicar" => (bool?)false, _ => null };
        var (kept, rules) = await Actions(context).SaveThemeAsync(who, theme, publish, ct);
        if (kept is null)
            return ThemePage(context, theme, 1, null, [.. rules.Select(ConsoleWords.Say)], preview: true, 400);
        var message = action switch { "publicar" => "Tema publicado: os jogos já o recebem.", "despublicar" => "Tema tirado do ar.", _ => "Rascunho salvo." };
        return ThemePage(context, ThemeForm.FromJson(kept), 2, message, [], preview: true);
    }

    /// <summary>Replaces a catalogue node whole; every listening game hears it at once.</summary>
    public static async Task WriteCatalogueAsync(TreeService tree, string node, List<JsonObject> entries, CancellationToken ct)
    {
        var value = new JsonArray([.. entries.Select(e => (JsonNode)e.DeepClone())]);
        await tree.WriteAsync([new TreePut([node], value)], new Change([node], value.DeepClone()), null, ct);
    }

    /// <summary>An uploaded picture checked (size, type from its bytes) and kept; else why not, in the console's words.</summary>
    private static async Task<(Pictures.Picture? Saved, string Problem, int Status)> ReceivePictureAsync(HttpContext context, string who, IFormFile file)
    {
        if (file.Length > Pictures.MaxBytes)
            return (null, $"grande demais: o limite é {Pictures.MaxBytes / 1024} KiB", 413);
        var bytes = new byte[file.Length];
        await using (var stream = file.OpenReadStream())
            await stream.ReadExactlyAsync(bytes, context.RequestAborted);
        if (Pictures.TypeOf(bytes) is not { } type)
            return (null, "só PNG ou JPEG", 415);
        var saved = await context.RequestServices.GetRequiredService<Pictures>().SaveAsync(bytes, type, context.RequestAborted);
        await context.RequestServices.GetRequiredService<AuditLog>().RecordAsync(who, "enviou uma imagem", null,
            new JsonObject { ["path"] = saved.Path, ["bytes"] = bytes.Length, ["type"] = type }, context.RequestAborted);
        return (saved, "", 200);
    }
}
