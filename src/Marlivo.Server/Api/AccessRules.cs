namespace Marlivo.Server.Api;

public enum TreeOperation { Read, Write, Push }

/// <summary>
/// Who may do what where: the catalogues are read by every device and written by the operator; a device owns
/// "users/&lt;its id&gt;"; devices may only add reports to "QuestionReports"; the operator may do anything; every
/// other path is refused.
/// </summary>
public static class AccessRules
{
    public static readonly HashSet<string> Catalogues = new(StringComparer.Ordinal)
    {
        "Challenges", "DynamicThemeEntity", "Questions", "QuestionFixes", "VersionsInfo",
    };

    public const string Reports = "QuestionReports";

    public static bool Allows(Caller caller, TreeOperation operation, string[] path)
    {
        if (caller.Kind == CallerKind.Operator)
            return true;
        if (caller.Kind != CallerKind.Device || path.Length == 0)
            return false;
        if (Catalogues.Contains(path[0]))
            return operation == TreeOperation.Read;
        if (path[0] == "users")
            return path.Length >= 2 && path[1] == caller.AccountId;
        if (path[0] == Reports)
            return operation == TreeOperation.Push && path.Length == 1;
        return false;
    }

    /// <summary>The largest body this caller may send to this path.</summary>
    public static int BodyLimit(Caller caller, string[] path, ServerOptions options) =>
        caller.Kind == CallerKind.Operator ? options.OperatorBodyLimit
        : path.Length > 0 && path[0] == Reports ? options.ReportBodyLimit
        : options.DeviceBodyLimit;
}
