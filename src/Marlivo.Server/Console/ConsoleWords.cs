/*
 * Turns the English problem texts of the content rules and the operator actions into Portuguese
 * for the console's pages. Say walks the Phrases table in order and builds its answer from the
 * first pattern that matches, calling itself for a problem nested inside another. PictureNames
 * supplies the form's label when a phrase speaks of a picture. Kind does the same job for question
 * kinds, with a fixed list. Both hand back text they don't know unchanged, so new wording
 * elsewhere shows up untranslated rather than failing.
 */
using System.Text.RegularExpressions;

namespace Marlivo.Server.Console;

/// <summary>The content rules' problems (English, as the game logs them) said in the console's Portuguese.</summary>
public static class ConsoleWords
{
    /// <summary>
    /// The patterns are anchored at both ends and repeat the wording of the problems, so a problem
    /// and its pattern must change together. "$1" is a regex substitution, while "{2}" and
    /// "{picture}" are plain text that Say replaces itself. In the two strings with a $ prefix, the
    /// ContentRules limit is filled in once, when the table is built.
    /// </summary>
    private static readonly (Regex Pattern, string Portuguese)[] Phrases =
    [
        (new("^question (\\d+): (.*)$"), "pergunta $1: {2}"),
        (new("^challenge (\\d+): (.*)$"), "desafio $1: {2}"),
        (new("^no name$"), "falta o nome"),
        (new("^time to play '(.*)'$"), "tempo para jogar inválido “$1” (use HH:MM:SS, até 23:59:59)"),
        (new("^weekday (.*)$"), "dia da semana inválido"),
        (new("^(\\d+) challenges instead of 1 to (\\d+)$"), "$1 desafio(s): o dia precisa de 1 a $2"),
        (new("^category '(.*)'$"), "categoria inválida “$1”"),
        (new("^(\\d+) questions instead of 1 to (\\d+)$"), "$1 pergunta(s): de 1 a $2"),
        (new("^reward kind (.*)$"), "tipo de prêmio inválido"),
        (new("^a reward of (.*)$"), "o prêmio precisa ser de pelo menos 1"),
        (new("^start date '(.*)'$"), "falta a data de início"),
        (new("^end date '(.*)'$"), "falta a data de fim"),
        (new("^an end before its start$"), "o fim vem antes do início"),
        (new("^colour '(.*)'$"), "cor inválida “$1” (use #RRGGBB)"),
        (new("^(\\d+) questions instead of at least (\\d+)$"), "$1 pergunta(s): o tema precisa de pelo menos $2"),
        (new("^gold needs (\\d+) right answers of (\\d+) questions$"), "o ouro pede $1 acertos, mas o tema tem $2 pergunta(s)"),
        (new("^no text$"), "falta o texto"),
        (new("^a text of (\\d+) characters$"), $"o texto tem $1 caracteres (o máximo é {ContentRules.MaxQuestionLength})"),
        (new("^answer \"(.*)\" of (\\d+) characters$"), $"a resposta “$1” tem $2 caractere(s) (de 1 a {ContentRules.MaxAnswerLength})"),
        (new("^answers that are not distinct$"), "há respostas repetidas"),
        (new("^(\\d+) answers instead of (\\d+)$"), "$1 respostas em vez de $2"),
        (new("^level '(.*)'$"), "escolha a dificuldade"),
        (new("^no topic$"), "falta o assunto"),
        (new("^fact key '(.*)' used twice$"), "a chave do fato “$1” se repete"),
        (new("^fact key '(.*)'$"), "chave do fato inválida “$1” (letras minúsculas, números e hífens)"),
        (new("^asked twice$"), "o mesmo texto aparece duas vezes"),
        (new("^silver needs from 0 to gold's right answers$"), "os acertos para a prata precisam ser de 0 até os do ouro"),
        (new("^gold needs at least 1 right answer$"), "o ouro precisa de pelo menos 1 acerto"),
        (new("^a button text of 1 to 30 characters$"), "o texto do botão precisa de 1 a 30 caracteres"),
        (new("^no (background|game background|icon|header|button) picture$"), "falta a imagem “{picture}”"),
        (new("^the (background|game background|icon|header|button) picture needs an http\\(s\\) address or one of the game's pictures$"), "a imagem “{picture}” precisa de um endereço http(s) ou de uma imagem do jogo"),
        (new("^no such player$"), "jogador não encontrado"),
        (new("^no reports of that question$"), "não há denúncias dessa pergunta"),
        (new("^the question has no fact key: its reports can only be dismissed$"), "a pergunta não tem chave de fato: as denúncias só podem ser dispensadas"),
        (new("^a name of 1 to (\\d+) characters without control characters$"), "o nome precisa de 1 a $1 caracteres, sem caracteres de controle"),
        (new("^no score of that player on that board$"), "o jogador não tem pontuação nesse ranking"),
        (new("^control characters$"), "há caracteres de controle no texto"),
    ];

    /// <summary>
    /// The keys are the words the two picture patterns can capture; a new picture needs an entry
    /// here and in both patterns.
    /// </summary>
    private static readonly Dictionary<string, string> PictureNames = new()
    {
        ["background"] = "Fundo da janela", ["game background"] = "Fundo do jogo", ["icon"] = "Ícone", ["header"] = "Cabeçalho", ["button"] = "Botão",
    };

    public static string Say(string problem)
    {
        foreach (var (pattern, portuguese) in Phrases)
        {
            // For "question 3: no text", group 1 is "3" and group 2 is "no text". The template
            // becomes "pergunta 3: " plus a marker, and the marker then gives way to Say("no
            // text"), "falta o texto". Swapping "{2}" for the marker before Result keeps a
            // captured "{2}" from being taken for the slot, and inserting the nested phrase after
            // Result keeps any "$" in it literal.
            var match = pattern.Match(problem);
            if (!match.Success)
                continue;
            // "{2}": a nested problem, said in its turn; "{picture}": the picture's name on the theme's form.
            var said = match.Result(portuguese.Replace("{2}", "\u0001")).Replace("\u0001", match.Groups.Count > 2 ? Say(match.Groups[2].Value) : "");
            // A pattern without captures yields an empty group 1, which finds no picture name and
            // does no harm, as its phrase has no "{picture}".
            return said.Replace("{picture}", PictureNames.GetValueOrDefault(match.Groups[1].Value, ""));
        }
        return problem;
    }

    /// <summary>The question kinds of a report as the console shows them.</summary>
    public static string Kind(string kind) => kind switch
    {
        "single" => "escolha única",
        "multiple" => "múltipla escolha",
        "truefalse" => "verdadeiro ou falso",
        _ => kind,
    };
}
