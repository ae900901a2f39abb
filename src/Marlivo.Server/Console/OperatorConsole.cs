using System.Globalization;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using static Marlivo.Server.Console.ConsolePage;

namespace Marlivo.Server.Console;

/// <summary>
/// The operator's console at "/console": signed in with the operator key into a session cookie (HttpOnly, Secure over
/// HTTPS, SameSite=Strict) that ends after a while or when the key changes; every form checked against forgery;
/// every action written to the audit log.
/// </summary>
public static partial class OperatorConsole
{
    public const string Scheme = "console";
    private const string StampClaim = "marlivo:key-stamp";
    private const string SessionClaim = "marlivo:session";
    public static readonly TimeSpan SessionLength = TimeSpan.FromMinutes(30);
    public const int SignInTriesPerMinute = 5;

    public static IServiceCollection AddOperatorConsole(this IServiceCollection services)
    {
        // Keys of the session cookies live in memory: a restart ends every session.
        services.AddDataProtection().UseEphemeralDataProtectionProvider();
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "marlivo_console_af";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.Cookie.Path = "/console";
            o.FormFieldName = "_token";
        });
        services.AddAuthentication().AddCookie(Scheme, o =>
        {
            o.Cookie.Name = "marlivo_console";
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.Cookie.Path = "/console";
            o.ExpireTimeSpan = SessionLength;
            o.SlidingExpiration = false;
            o.Events.OnValidatePrincipal = context =>
            {
                // A rotated key ends the sessions opened with the old one.
                var keys = context.HttpContext.RequestServices.GetRequiredService<Keys>();
                if (context.Principal?.FindFirst(StampClaim)?.Value != keys.OperatorStamp)
                    context.RejectPrincipal();
                return Task.CompletedTask;
            };
        });
        services.AddSingleton<AuditLog>();
        services.AddSingleton<RankingBans>();
        services.AddSingleton<Pictures>();
        services.AddSingleton<OperatorActions>();
        services.AddSingleton(_ => PartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = SignInTriesPerMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            })));
        return services;
    }

    public static RouteGroupBuilder MapOperatorConsole(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/console").AllowAnonymous().DisableRateLimiting();
        group.MapGet("", Page(OverviewAsync));
        group.MapPost("/sign-in", Page(SignInAsync));
        group.MapPost("/sign-out", Page(SignOutAsync));
        group.MapGet("/reports", Page(ReportsAsync));
        group.MapPost("/reports/dismiss", Page(DismissAsync));
        group.MapPost("/reports/correct", Page(c => FixAsync(c, retire: false)));
        group.MapPost("/reports/retire", Page(c => FixAsync(c, retire: true)));
        group.MapGet("/players", Page(PlayersAsync));
        group.MapGet("/players/{id}", PlayerAsync);
        group.MapPost("/players/{id}/rename", RenameAsync);
        group.MapPost("/players/{id}/remove-score", RemoveScoreAsync);
        group.MapPost("/players/{id}/ban", (HttpContext c, string id) => BanAsync(c, id, true));
        group.MapPost("/players/{id}/unban", (HttpContext c, string id) => BanAsync(c, id, false));
        group.MapGet("/audit", Page(AuditAsync));
        group.MapGet("/pictures", Page(PicturesAsync));
        group.MapPost("/pictures", Page(UploadAsync));
        MapThemes(group);
        MapChallenges(group);
        group.MapGet("/key", Page(KeyAsync));
        group.MapPost("/key", Page(RotateAsync));
        app.MapGet("/pictures/{name}", (HttpContext c, string name) => c.RequestServices.GetRequiredService<Pictures>().ServeAsync(c, name))
            .AllowAnonymous().WithMetadata(new Hosting.EndpointGroup("pictures"));
        return group;
    }

    // As a Delegate, so the framework writes the result (a RequestDelegate would drop it).
    private static Delegate Page(Func<HttpContext, Task<IResult>> endpoint) => endpoint;

    private static ConsolePage NewPage(HttpContext context, string title)
    {
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["X-Frame-Options"] = "DENY";
        context.Response.Headers["Content-Security-Policy"] = "default-src 'self'; style-src 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'";
        return new ConsolePage(title, tokens.RequestToken!, tokens.FormFieldName);
    }

    /// <summary>The signed-in session, or null (the caller answers the sign-in page).</summary>
    private static async Task<string?> WhoAsync(HttpContext context)
    {
        var result = await context.AuthenticateAsync(Scheme);
        if (!result.Succeeded)
            return null;
        var session = result.Principal.FindFirst(SessionClaim)?.Value ?? "?";
        return $"operador {session} ({context.Connection.RemoteIpAddress})";
    }

    /// <summary>The form of a POST, or null when its anti-forgery token is missing or wrong.</summary>
    private static async Task<IFormCollection?> FormAsync(HttpContext context)
    {
        try
        {
            await context.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(context);
            return await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is AntiforgeryValidationException or InvalidDataException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>An action's session and form; a refusal instead when the form is forged or no session is signed in.</summary>
    private static async Task<(string Who, IFormCollection Form, IResult? Refused)> ActionAsync(HttpContext context)
    {
        var who = await WhoAsync(context);
        var form = await FormAsync(context);
        if (form is null)
            return ("", FormCollection.Empty, Forged(context));
        if (who is null)
            return ("", form, SignInPage(context, status: 401));
        return (who, form, null);
    }

    private static IResult Forged(HttpContext context) =>
        NewPage(context, "Pedido recusado").Add("<p class=\"error\">Formulário sem token válido: recarregue a página e tente de novo.</p>").Result(false, 400);

    private static IResult SignInPage(HttpContext context, string? error = null, int status = 200)
    {
        var page = NewPage(context, "Entrar");
        if (error is not null)
            page.Add($"<p class=\"error\" role=\"alert\">{E(error)}</p>");
        page.Add(page.Form("/console/sign-in",
            """<label for="key">Chave do operador</label><input id="key" name="key" type="password" autocomplete="current-password" required autofocus>""",
            "Entrar", "Entrar"));
        return page.Result(false, status);
    }

    private static async Task<IResult> SignInAsync(HttpContext context)
    {
        var limiter = context.RequestServices.GetRequiredService<PartitionedRateLimiter<string>>();
        using var lease = limiter.AttemptAcquire(context.Connection.RemoteIpAddress?.ToString() ?? "");
        if (!lease.IsAcquired)
        {
            context.Response.Headers.RetryAfter = "60";
            return SignInPage(context, "Tentativas demais. Espere um minuto e tente de novo.", 429);
        }
        var form = await FormAsync(context);
        if (form is null)
            return Forged(context);
        var keys = context.RequestServices.GetRequiredService<Keys>();
        var log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Marlivo.Console");
        if (!keys.IsOperatorKey(form["key"].ToString()))
        {
            log.LogWarning("Console sign-in refused from {Address}", context.Connection.RemoteIpAddress);
            return SignInPage(context, "Chave incorreta.", 401);
        }
        var session = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
        var identity = new ClaimsIdentity([new Claim(StampClaim, keys.OperatorStamp), new Claim(SessionClaim, session)], Scheme);
        await context.SignInAsync(Scheme, new ClaimsPrincipal(identity), new AuthenticationProperties { IsPersistent = false });
        var who = $"operador {session} ({context.Connection.RemoteIpAddress})";
        await context.RequestServices.GetRequiredService<AuditLog>().RecordAsync(who, "entrou no console", null, null, context.RequestAborted);
        return Results.Redirect("/console", preserveMethod: false);
    }

    private static async Task<IResult> SignOutAsync(HttpContext context)
    {
        var who = await WhoAsync(context);
        if (await FormAsync(context) is null)
            return Forged(context);
        if (who is not null)
        {
            await context.SignOutAsync(Scheme);
            await context.RequestServices.GetRequiredService<AuditLog>().RecordAsync(who, "saiu do console", null, null, context.RequestAborted);
        }
        return Results.Redirect("/console");
    }

    private static async Task<IResult> OverviewAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var ct = context.RequestAborted;
        var page = NewPage(context, "Visão geral");
        var accounts = await context.RequestServices.GetRequiredService<IAccountStore>().ListAccountsAsync(10_000, 0, ct);
        var reports = await ReadReportsAsync(context);
        var health = await context.RequestServices.GetRequiredService<HealthCheckService>().CheckHealthAsync(c => c.Tags.Contains(Hosting.Readiness.Tag), ct);
        var today = DateTimeOffset.UtcNow.Date;
        var perDay = Enumerable.Range(0, 14).Select(i => today.AddDays(i - 13))
            .Select(day => (day, count: accounts.Count(a => DateTimeOffset.FromUnixTimeMilliseconds(a.Created).UtcDateTime.Date == day)))
            .ToList();
        page.Add("<div class=\"cards\">");
        page.Add($"<div class=\"card\"><div>Jogadores</div><div class=\"big\">{accounts.Count}</div></div>");
        page.Add($"<div class=\"card\"><div>Denúncias esperando</div><div class=\"big\">{reports.Count}</div></div>");
        var streams = context.RequestServices.GetRequiredService<ChangeHub>().Count;
        page.Add($"<div class=\"card\" aria-label=\"Streams abertos\"><div>Streams abertos (esta instância)</div><div class=\"big\">{streams}</div></div>");
        var online = context.RequestServices.GetRequiredService<Api.TreeApi>().AccountsStreaming;
        page.Add($"<div class=\"card\" aria-label=\"Jogadores online agora\"><div>Jogadores online agora (esta instância)</div><div class=\"big\">{online}</div></div>");
        page.Add("<div class=\"card\"><div>Saúde do servidor</div><ul>");
        foreach (var (name, entry) in health.Entries)
            page.Add($"<li>{E(name)}: {(entry.Status == HealthStatus.Healthy ? "<span class=\"ok\">ok</span>" : $"<span class=\"error\">{E(entry.Description ?? entry.Status.ToString())}</span>")}</li>");
        page.Add("</ul></div></div>");
        page.Add("<div class=\"card\"><div>Cadastros por dia (últimos 14 dias)</div>" + Bars(perDay) + "</div>");
        var activity = context.RequestServices.GetRequiredService<IActivityStore>();
        foreach (var (name, title) in new[] { (ActivityStore.RatedMatches, "Partidas publicadas no ranking por dia"), (ActivityStore.OnlineMatches, "Partidas online (2 jogadores) por dia") })
        {
            var counts = await activity.CountsAsync(name, DateOnly.FromDateTime(today.AddDays(-13)), ct);
            var days = perDay.Select(d => (d.day, (int)counts.GetValueOrDefault(DateOnly.FromDateTime(d.day)))).ToList();
            page.Add($"<div class=\"card\" aria-label=\"{E(title)}\"><div>{E(title)} (últimos 14 dias)</div>" + Bars(days) + "</div>");
        }
        return page.Result(true);
    }

    /// <summary>A bar chart as inline SVG, with the figures also in its title for screen readers.</summary>
    private static string Bars(List<(DateTime Day, int Count)> days)
    {
        var max = Math.Max(1, days.Max(d => d.Count));
        var bars = string.Concat(days.Select((d, i) =>
        {
            var h = 100.0 * d.Count / max;
            return FormattableString.Invariant($"<rect x=\"{i * 20 + 2}\" y=\"{110 - h:0.#}\" width=\"16\" height=\"{h:0.#}\" fill=\"#6a3fc0\"><title>{d.Day:dd/MM}: {d.Count}</title></rect>")
                   + ((days.Count - 1 - i) % 2 == 1 ? "" : $"<text x=\"{i * 20 + 10}\" y=\"124\" font-size=\"6\" text-anchor=\"middle\">{d.Day:dd/MM}</text>");
        }));
        var summary = string.Join(", ", days.Select(d => $"{d.Day:dd/MM} {d.Count}"));
        return $"<svg viewBox=\"0 0 {days.Count * 20} 128\" role=\"img\" aria-label=\"{E(summary)}\" style=\"width:100%;max-height:14rem\">{bars}</svg>";
    }

    /// <summary>The published scores over time as an inline SVG line, oldest on the left; figures also in its label.</summary>
    private static string ScoreLine(List<(string Board, long At, long Score)> newestFirst)
    {
        var points = newestFirst.AsEnumerable().Reverse().ToList();
        var max = Math.Max(1, points.Max(p => p.Score));
        var step = points.Count > 1 ? 280.0 / (points.Count - 1) : 0;
        var xy = points.Select((p, i) => (X: 10 + i * step, Y: 110 - 100.0 * p.Score / max)).ToList();
        var line = string.Join(" ", xy.Select(p => FormattableString.Invariant($"{p.X:0.#},{p.Y:0.#}")));
        var dots = string.Concat(xy.Select((p, i) => FormattableString.Invariant($"<circle cx=\"{p.X:0.#}\" cy=\"{p.Y:0.#}\" r=\"2.5\" fill=\"#6a3fc0\"><title>{Date(points[i].At)}: {points[i].Score}</title></circle>")));
        var summary = string.Join(", ", points.Select(p => $"{Date(p.At)} {p.Score}"));
        return $"<svg viewBox=\"0 0 300 120\" role=\"img\" aria-label=\"{E(summary)}\" style=\"width:100%;max-height:12rem\"><polyline points=\"{line}\" fill=\"none\" stroke=\"#6a3fc0\" stroke-width=\"1.5\"/>{dots}"
               + $"<text x=\"2\" y=\"9\" font-size=\"7\">{max}</text></svg>";
    }

    private static async Task<IResult> ReportsAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var page = NewPage(context, "Denúncias de perguntas");
        var groups = (await ReadReportsAsync(context)).GroupBy(r => r.Group).OrderByDescending(g => g.Count()).ToList();
        if (groups.Count == 0)
            page.Add("<p>Nenhuma denúncia esperando.</p>");
        foreach (var g in groups)
        {
            var first = g.First();
            var reasons = string.Join("", g.GroupBy(r => r.Reason).Select(r => $"<li>{E(r.Key)}: {r.Count()}</li>"));
            var seen = g.FirstOrDefault(r => r.Answers.Count > 0 || r.Correct.Count > 0) ?? first;
            var options = seen.Answers.Count > 0
                ? "<ol class=\"options\">" + string.Concat(seen.Answers.Select(a => seen.Correct.Contains(a) ? $"<li><strong>{E(a)}</strong> (correta)</li>" : $"<li>{E(a)}</li>")) + "</ol>"
                : seen.Correct.Count > 0 ? $"<p>Resposta: <strong>{E(string.Join(", ", seen.Correct))}</strong></p>" : "";
            var fact = first.Fact.Length > 0 ? $" · fato: <code>{E(first.Fact)}</code>" : "";
            page.Add($"""<section class="card" aria-label="{E(first.Question)}"><h3>{E(first.Question)}</h3><p>Tema: {E(first.Category)} · tipo: {E(ConsoleWords.Kind(first.Kind))}{fact} · {g.Count()} denúncia(s)</p>{options}<p>Motivos:</p><ul>{reasons}</ul>""");
            var groupField = $"<input type=\"hidden\" name=\"group\" value=\"{E(g.Key)}\">";
            page.Add(page.Form("/console/reports/dismiss", groupField, "Dispensar", "Dispensar: " + first.Question));
            if (first.Fact.Length > 0)
            {
                page.Add(page.Form("/console/reports/retire", groupField, "Retirar a pergunta", "Retirar: " + first.Question));
                var fields = $"<label for=\"q-{E(first.Fact)}\">Texto corrigido</label><input id=\"q-{E(first.Fact)}\" name=\"question\" type=\"text\" value=\"{E(first.Question)}\" required>";
                if (first.Kind == "truefalse")
                {
                    var isTrue = seen.Correct.FirstOrDefault() == "Verdadeiro";
                    fields += $"<label for=\"t-{E(first.Fact)}\">Resposta certa</label><select id=\"t-{E(first.Fact)}\" name=\"istrue\"><option value=\"true\"{(isTrue ? " selected" : "")}>Verdadeiro</option><option value=\"false\"{(isTrue ? "" : " selected")}>Falso</option></select>";
                }
                else
                {
                    for (var i = 0; i < seen.Answers.Count; i++)
                        fields += $"<label for=\"a{i}-{E(first.Fact)}\">Opção {i + 1}{(seen.Correct.Contains(seen.Answers[i]) ? " (correta)" : "")}</label><input id=\"a{i}-{E(first.Fact)}\" name=\"answer\" type=\"text\" value=\"{E(seen.Answers[i])}\" required>";
                }
                page.Add("<details><summary>Corrigir</summary>" + page.Form("/console/reports/correct", groupField + fields, "Publicar a correção", "Corrigir: " + first.Question) + "</details>");
            }
            page.Add("</section>");
        }
        return page.Result(true);
    }

    private static OperatorActions Actions(HttpContext context) => context.RequestServices.GetRequiredService<OperatorActions>();

    private static Task<List<Report>> ReadReportsAsync(HttpContext context) => Actions(context).ReportsAsync(context.RequestAborted);

    /// <summary>Back to <paramref name="back"/> when done; a refused action says why, in Portuguese, with its status.</summary>
    private static IResult Done(HttpContext context, OperatorActions.Refusal? refusal, string back, string title) => refusal is null
        ? Results.Redirect(back)
        : NewPage(context, title).Add($"<p class=\"error\" role=\"alert\">{E(ConsoleWords.Say(refusal.Problem))}.</p><p><a href=\"{E(back)}\">Voltar</a></p>").Result(true, refusal.Status);

    private static async Task<IResult> DismissAsync(HttpContext context)
    {
        var (who, form, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        // Reports another operator cleared meanwhile are simply gone.
        await Actions(context).DismissAsync(who, form["group"].ToString(), context.RequestAborted);
        return Results.Redirect("/console/reports");
    }

    private static async Task<IResult> FixAsync(HttpContext context, bool retire)
    {
        var (who, form, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        (string, List<string>, bool)? correction = retire ? null
            : (form["question"].ToString().Trim(), form["answer"].Select(a => (a ?? "").Trim()).ToList(), form["istrue"].ToString() == "true");
        var refusal = await Actions(context).FixAsync(who, form["group"].ToString(), correction, context.RequestAborted);
        return Done(context, refusal?.Status == 404 ? null : refusal, "/console/reports", "Correção recusada");
    }

    private static async Task<IResult> PlayersAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var q = context.Request.Query["q"].ToString().Trim();
        var page = NewPage(context, "Jogadores");
        page.Add($"""<form method="get" action="/console/players" role="search"><label for="q">Nome ou id</label><input id="q" name="q" type="search" value="{E(q)}"><button type="submit">Procurar</button></form>""");
        if (q.Length > 0)
        {
            var accounts = await context.RequestServices.GetRequiredService<IAccountStore>().ListAccountsAsync(10_000, 0, context.RequestAborted);
            var found = accounts.Where(a => a.Id == q || a.Name.Contains(q, StringComparison.CurrentCultureIgnoreCase)).Take(100).ToList();
            page.Add(found.Count == 0 ? "<p>Nenhum jogador encontrado.</p>" : "<table><thead><tr><th>Nome</th><th>Id</th><th>Cadastro</th></tr></thead><tbody>"
                + string.Concat(found.Select(a => $"<tr><td><a href=\"/console/players/{Uri.EscapeDataString(a.Id)}\">{E(a.Name.Length > 0 ? a.Name : "(sem nome)")}</a></td><td>{E(a.Id)}</td><td>{Date(a.Created)}</td></tr>"))
                + "</tbody></table>");
        }
        return page.Result(true);
    }

    private static string Date(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("dd/MM/yyyy HH:mm 'UTC'", CultureInfo.InvariantCulture);

    private static Task<AccountRow?> AccountAsync(HttpContext context, string id) => Actions(context).AccountAsync(id, context.RequestAborted);

    private static async Task<IResult> PlayerAsync(HttpContext context, string id)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var account = await AccountAsync(context, id);
        if (account is null)
            return NewPage(context, "Jogador").Add("<p class=\"error\">Jogador não encontrado.</p>").Result(true, 404);
        var banned = await context.RequestServices.GetRequiredService<RankingBans>().IsBannedAsync(id, context.RequestAborted);
        var sent = (await ReadReportsAsync(context)).Where(r => r.Player == id).ToList();
        var page = NewPage(context, "Jogador: " + (account.Name.Length > 0 ? account.Name : "(sem nome)"));
        var path = "/console/players/" + Uri.EscapeDataString(id);
        page.Add($"<div class=\"card\"><p>Id: {E(id)}</p><p>Cadastro: {Date(account.Created)}</p><p>Avatar: {E(account.Avatar)}</p>"
                 + $"<p>Ranking: {(banned ? "<span class=\"error\">banido</span>" : "liberado")}</p></div>");
        page.Add("<div class=\"card\">" + page.Form(path + "/rename",
            $"<label for=\"name\">Novo nome</label><input id=\"name\" name=\"name\" type=\"text\" maxlength=\"{AccountLimits.NameLength}\" value=\"{E(account.Name)}\" required>", "Renomear", "Renomear") + "</div>");
        page.Add("<div class=\"card\">" + (banned
            ? page.Form(path + "/unban", "", "Liberar no ranking", "Liberar no ranking")
            : page.Form(path + "/ban", "", "Banir do ranking", "Banir do ranking")) + "</div>");
        var scores = await context.RequestServices.GetRequiredService<IScoreStore>().ScoresOfAsync(id, context.RequestAborted);
        page.Add("<div class=\"card\"><h3>Pontuações</h3>" + (scores.Count == 0 ? "<p>Nenhuma pontuação no ranking.</p>"
            : "<table><thead><tr><th>Ranking</th><th>Melhor</th><th>Última</th><th>Partidas</th><th>Ação</th></tr></thead><tbody>"
              + string.Concat(scores.Select(r => $"<tr><td>{E(r.Board)}</td><td>{r.Score.Best}</td><td>{r.Score.Last}</td><td>{r.Score.Matches}</td><td>"
                  + page.Form(path + "/remove-score", $"<input type=\"hidden\" name=\"board\" value=\"{E(r.Board)}\">", "Remover", "Remover do ranking " + r.Board) + "</td></tr>"))
              + "</tbody></table>") + "</div>");
        var history = await context.RequestServices.GetRequiredService<IActivityStore>().ScoreHistoryAsync(id, 50, context.RequestAborted);
        page.Add($"<section class=\"card\" aria-label=\"Histórico de pontuações\"><h3>Histórico de pontuações</h3>" + (history.Count == 0 ? "<p>Nenhuma pontuação publicada ainda.</p>"
            : ScoreLine(history) + "<table><thead><tr><th>Quando</th><th>Ranking</th><th>Pontuação</th></tr></thead><tbody>"
              + string.Concat(history.Select(h => $"<tr><td>{Date(h.At)}</td><td>{E(h.Board)}</td><td>{h.Score}</td></tr>")) + "</tbody></table>") + "</section>");
        page.Add($"<div class=\"card\"><h3>Denúncias enviadas ({sent.Count})</h3><ul>" + string.Concat(sent.Select(r => $"<li>{E(r.Question)}: {E(r.Reason)}</li>")) + "</ul></div>");
        return page.Result(true);
    }

    private static async Task<IResult> RenameAsync(HttpContext context, string id)
    {
        var (who, form, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        var refusal = await Actions(context).RenameAsync(who, id, form["name"].ToString(), context.RequestAborted);
        return refusal == OperatorActions.NoPlayer ? Results.Redirect("/console/players") : Done(context, refusal, "/console/players/" + Uri.EscapeDataString(id), "Renomear");
    }

    private static async Task<IResult> RemoveScoreAsync(HttpContext context, string id)
    {
        var (who, form, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        // An entry already gone leaves the page as it is.
        await Actions(context).RemoveScoreAsync(who, id, form["board"].ToString(), context.RequestAborted);
        return Results.Redirect("/console/players/" + Uri.EscapeDataString(id));
    }

    private static async Task<IResult> BanAsync(HttpContext context, string id, bool ban)
    {
        var (who, _, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        var refusal = await Actions(context).BanAsync(who, id, ban, context.RequestAborted);
        return Results.Redirect(refusal is null ? "/console/players/" + Uri.EscapeDataString(id) : "/console/players");
    }

    private static async Task<IResult> AuditAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var entries = await context.RequestServices.GetRequiredService<AuditLog>().ListAsync(500, context.RequestAborted);
        var page = NewPage(context, "Registro de ações");
        page.Add("<table><thead><tr><th>Quando</th><th>Quem</th><th>O quê</th><th>Antes</th><th>Depois</th></tr></thead><tbody>"
                 + string.Concat(entries.Select(e => $"<tr><td>{Date(e.When)}</td><td>{E(e.Who)}</td><td>{E(e.What)}</td><td>{E(e.Before)}</td><td>{E(e.After)}</td></tr>"))
                 + "</tbody></table>");
        return page.Result(true);
    }

    private static async Task<IResult> PicturesAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        return PicturesPage(context, null, 200);
    }

    private static IResult PicturesPage(HttpContext context, string? message, int status, Pictures.Picture? saved = null)
    {
        var page = NewPage(context, "Imagens");
        if (message is not null)
            page.Add($"<p class=\"{(saved is null ? "error" : "ok")}\" role=\"alert\">{E(message)}</p>");
        if (saved is not null)
            page.Add($"<div class=\"card\"><p>Endereço: <code id=\"endereco\">{E($"{context.Request.Scheme}://{context.Request.Host}{saved.Path}")}</code></p><img src=\"{E(saved.Path)}\" alt=\"Imagem enviada\" style=\"max-width:100%;max-height:16rem\"></div>");
        page.Add($"<p>PNG ou JPEG de até {Pictures.MaxBytes / 1024} KiB. O endereço serve a imagem a todos os jogos.</p>");
        page.Add(page.Form("/console/pictures", """<label for="picture">Imagem</label><input id="picture" name="picture" type="file" accept="image/png,image/jpeg" required>""", "Enviar", "Enviar imagem", upload: true));
        return page.Result(true, status);
    }

    private static async Task<IResult> UploadAsync(HttpContext context)
    {
        var (who, form, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        if (form.Files["picture"] is not { Length: > 0 } file)
            return PicturesPage(context, "Escolha uma imagem.", 400);
        var (saved, problem, status) = await ReceivePictureAsync(context, who, file);
        return saved is null
            ? PicturesPage(context, char.ToUpperInvariant(problem[0]) + problem[1..] + ".", status)
            : PicturesPage(context, "Imagem enviada.", 200, saved);
    }

    private static async Task<IResult> KeyAsync(HttpContext context)
    {
        if (await WhoAsync(context) is null)
            return SignInPage(context);
        var page = NewPage(context, "Chave do operador");
        page.Add("<p>Trocar a chave encerra todas as sessões do console e as conexões abertas com a chave antiga. A nova chave aparece uma única vez.</p>");
        page.Add(page.Form("/console/key", "", "Trocar a chave", "Trocar a chave"));
        return page.Result(true);
    }

    private static async Task<IResult> RotateAsync(HttpContext context)
    {
        var (who, _, refused) = await ActionAsync(context);
        if (refused is not null)
            return refused;
        var rotated = await context.RequestServices.GetRequiredService<Api.AdminApi>().RotateKeyAsync(context);
        var key = (string?)rotated.Value?["key"] ?? "";
        await context.RequestServices.GetRequiredService<AuditLog>().RecordAsync(who, "trocou a chave do operador", null, null, context.RequestAborted);
        await context.SignOutAsync(Scheme);
        var page = NewPage(context, "Nova chave do operador");
        page.Add($"<p>Guarde a nova chave agora; ela não será mostrada de novo:</p><p class=\"key\" id=\"nova-chave\">{E(key)}</p><p><a href=\"/console\">Entrar com a nova chave</a></p>");
        return page.Result(false);
    }
}
