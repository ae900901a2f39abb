using System.Text;

namespace Marlivo.Server;

/// <summary>
/// Secrets on disk (the server's operator.key, the operator tool's key file): written beside, owner-only from
/// creation, then moved over, so an old file's wider permissions are not kept and a crash never leaves half a key.
/// Also compiled into tools/Marlivo.Admin.
/// </summary>
internal static class OwnerOnlyFile
{
    public static async Task WriteAsync(string file, string text, CancellationToken ct = default)
    {
        var temporary = file + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.Delete(temporary);
        await using (var stream = new FileStream(temporary, options))
            await stream.WriteAsync(Encoding.UTF8.GetBytes(text), ct);
        File.Move(temporary, file, overwrite: true);
    }
}
