using System.Text.RegularExpressions;

namespace Marlivo.Server.Console;

/// <summary>The content rules' problems (English, as the game logs them) said in the console's Portuguese.</summary>
public static class ConsoleWords
{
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
    ];

    public static string Say(string problem)
    {
        foreach (var (pattern, portuguese) in Phrases)
        {
            var match = pattern.Match(problem);
            if (!match.Success)
                continue;
            // "{2}": a nested problem, said in its turn.
            return match.Result(portuguese.Replace("{2}", "\u0001")).Replace("\u0001", Say(match.Groups[2].Value));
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
