/*
 * Builds the HTML pages of the operator console. A caller creates a page with a title and an
 * anti-forgery token, appends fragments with Add, makes its forms with Form, and ends with Result,
 * which wraps the collected body in the shared layout. Fragments are inserted as they are, so text
 * that comes from data must go through E before it is added. The body builds up in the instance,
 * so one instance stands for one page.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace Marlivo.Server.Console;

/// <summary>The console's pages: one layout, its text encoded, every form carrying the anti-forgery token.</summary>
public sealed class ConsolePage(string title, string token, string tokenField)
{
    /// <summary>
    /// Holds finished HTML, not text: Render copies it into the page without encoding it.
    /// </summary>
    private readonly StringBuilder _body = new();

    /// <summary>
    /// Encodes text for element content and for quoted attribute values: &lt;b&gt; becomes
    /// &amp;lt;b&amp;gt; and a double quote becomes &amp;quot;. Null gives an empty string.
    /// Accented letters become numeric references, which browsers show as the letters themselves.
    /// </summary>
    public static string E(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <summary>
    /// Appends without encoding or checking tags, so a fragment must close what it opens. Returning
    /// the page lets calls be chained.
    /// </summary>
    public ConsolePage Add(string html)
    {
        _body.Append(html);
        return this;
    }

    /// <summary>A POST form to <paramref name="action"/> with the token and the given inner fields.</summary>
    /// <remarks>Without <paramref name="button"/> the inner fields carry their own buttons.</remarks>
    public string Form(string action, string inner, string? button, string? label = null, bool upload = false) =>
        $"""<form method="post" action="{E(action)}"{(upload ? " enctype=\"multipart/form-data\"" : "")}{(label is null ? "" : $" aria-label=\"{E(label)}\"")}><input type="hidden" name="{E(tokenField)}" value="{E(token)}">{inner}{(button is null ? "" : $"<button type=\"submit\">{E(button)}</button>")}</form>""";

    /// <summary>
    /// The page is rendered at this call, so fragments added afterwards do not appear in it.
    /// signedIn decides only whether the menu is shown; it checks nothing. Pass status for pages
    /// that report an error.
    /// </summary>
    public IResult Result(bool signedIn, int status = 200) => Results.Content(Render(signedIn), "text/html; charset=utf-8", Encoding.UTF8, status);

    private string Render(bool signedIn)
    {
        // Without a sign-in the menu is empty, and the header shows only the name. Signing out is
        // a form rather than a link, because a link would send a GET without the anti-forgery
        // token. It has no inner fields, just the token and its button.
        var nav = signedIn
            ? $"""
              <nav aria-label="Seções"><a href="/console">Visão geral</a><a href="/console/reports">Denúncias</a><a href="/console/themes">Temas</a><a href="/console/challenges">Desafios</a><a href="/console/players">Jogadores</a><a href="/console/pictures">Imagens</a><a href="/console/audit">Registro</a><a href="/console/key">Chave</a>{Form("/console/sign-out", "", "Sair")}</nav>
              """
            : "";
        // With two dollar signs, only double braces insert a value, so the single braces of the
        // CSS stay literal. Two closing braces side by side in the CSS would be read as the end of
        // an insertion and fail to compile, which is why the media rule near the end keeps a space
        // between them. The title is encoded in both places it appears, while nav and _body go in
        // as finished HTML. The styles are inline, so a new class used by a fragment has to be
        // added here.
        return $$"""
            <!DOCTYPE html>
            <html lang="pt-BR"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{E(title)}} · Console Marlivo</title>
            <style>
            body{font-family:system-ui,sans-serif;margin:0;background:#f4f1fa;color:#1d1530}
            header{background:#4a2a8a;color:#fff;padding:.6rem 1rem;display:flex;flex-wrap:wrap;gap:.5rem 1.5rem;align-items:center}
            header h1{font-size:1.1rem;margin:0}
            nav{display:flex;flex-wrap:wrap;gap:.4rem;align-items:center}
            nav a{color:#fff;padding:.3rem .5rem;border-radius:4px}
            nav form{display:inline}
            main{max-width:60rem;margin:0 auto;padding:1rem}
            a:focus,button:focus,input:focus,select:focus{outline:3px solid #f0a020;outline-offset:2px}
            table{border-collapse:collapse;width:100%;background:#fff}
            th,td{border:1px solid #d8d0e8;padding:.35rem .5rem;text-align:left;vertical-align:top;overflow-wrap:anywhere}
            .card{background:#fff;border-radius:8px;padding:.8rem 1rem;margin:.8rem 0;box-shadow:0 1px 3px #0002}
            .cards{display:grid;grid-template-columns:repeat(auto-fit,minmax(12rem,1fr));gap:.8rem}
            .big{font-size:2rem;font-weight:bold}
            form{margin:.3rem 0}
            label{display:block;margin:.3rem 0 .1rem}
            input[type=text],input[type=password],input[type=search]{width:100%;max-width:24rem;padding:.4rem;box-sizing:border-box}
            button{padding:.4rem .8rem;margin:.2rem .2rem .2rem 0;border-radius:4px;border:1px solid #4a2a8a;background:#6a3fc0;color:#fff;cursor:pointer}
            .error{color:#a01010;font-weight:bold}.ok{color:#106010;font-weight:bold}
            .key{font-family:monospace;font-size:1.1rem;background:#fff3c0;padding:.3rem}
            fieldset{border:1px solid #d8d0e8;border-radius:6px;margin:.6rem 0;background:#fff}
            legend{font-weight:bold;padding:0 .3rem}
            .row{display:flex;flex-wrap:wrap;gap:0 1rem}.row>div{flex:1 1 12rem;min-width:0}
            .row input[type=text],select{width:100%}
            .actions{padding:.4rem 0}
            .hint{color:#5a4a78;font-size:.9rem}
            a.button{display:inline-block;padding:.4rem .8rem;border-radius:4px;background:#6a3fc0;color:#fff;text-decoration:none}
            .pv{display:flex;flex-wrap:wrap;gap:1rem;align-items:flex-start}.pv figure{margin:0}.pv figcaption{font-size:.85rem;text-align:center;margin-top:.3rem}
            .pv-popup,.pv-game{width:216px;height:384px;border-radius:12px;background:#2a1a5a center/cover;color:#fff;font-family:Lato,system-ui,sans-serif;text-align:center;overflow:hidden;position:relative;box-shadow:0 2px 8px #0005}
            .pv-icon{width:96px;height:96px;margin:28px auto 10px;border-radius:50%;background:#fff3 center/cover}
            .pv-kicker{color:#f6c343;font-weight:bold;font-size:.7rem}.pv-title{font-weight:900;font-size:1.25rem;margin:.2rem .5rem}
            .pv-text{font-size:.72rem;margin:.4rem 1rem}
            .pv-button{position:absolute;left:24px;right:24px;bottom:28px;padding:.6rem 0;border-radius:10px;background:#2a9d5c center/100% 100%;color:#1d1d4a;font-weight:900}
            .pv-header{height:64px;background:#4a2a8a center/cover;display:flex;align-items:center;justify-content:center}.pv-header-icon{width:44px;height:44px;border-radius:50%;background:#fff3 center/cover}
            .pv-question{background:#fff;color:#1d1530;margin:12px;border-radius:8px;padding:.6rem;font-weight:bold;font-size:.8rem;min-height:3rem}
            .pv-answer{margin:6px 16px;border-radius:8px;padding:.45rem;font-weight:bold;font-size:.75rem}
            .pv-powerups{position:absolute;bottom:10px;left:0;right:0;font-size:.7rem;font-weight:bold}
            .pv-card{display:flex;gap:.6rem;align-items:center;background:#2a1a5a;color:#fff;border-radius:10px;padding:.6rem;width:16rem}.pv-card-icon{width:48px;height:48px;border-radius:50%;background:#fff3 center/cover;flex:none}
            @media (max-width:480px){th,td{font-size:.85rem}.big{font-size:1.5rem} }
            </style></head>
            <body><header><h1>Console Marlivo</h1>{{nav}}</header>
            <main id="conteudo"><h2>{{E(title)}}</h2>{{_body}}</main></body></html>
            """;
    }
}
