/*
 * Starts the game on a database file it cannot open, made either with another key or from plain
 * text bytes. The file is put in place before the first scene loads, and its bytes are kept for
 * comparison. The run must then log one error, ask to quit with exit code 1, stay in the startup
 * scene and leave the file as it was.
 */
using System.Text;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Frame;

public sealed class StartupFailureTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private string DatabasePath => Path.Combine(_game.Host.DataDirectory, "marlivo.db");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADatabaseThatWillNotOpen_EndsTheRunWithOneErrorLine_AndLeavesTheFile(bool wrongKey)
    {
        if (wrongKey)
        {
            // A database made with another key than the one the game now has (raw keys both: no passphrase to derive).
            DatabaseKey.Use(_game.Runtime, new string('0', 64));
            using (var structure = new DatabaseStructureRepository(_game.Runtime)) structure.CreateDataBaseIfNotExist(_ => { });
            // The connections opened with the other key are closed before the key changes, so the
            // game has to open the file anew.
            SqliteContextService.CloseAllConnections(_game.Runtime);
            DatabaseKey.Use(_game.Runtime, GameTestHost.TestKey);
        }
        else File.WriteAllBytes(DatabasePath, Encoding.UTF8.GetBytes(new string('x', 4096)));
        var before = File.ReadAllBytes(DatabasePath);

        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
        {
            _game.Load(GameSetup.FirstScene);
            _game.RunFrames(60);
        }

        var error = Assert.Single(errors);
        Assert.Contains("wrong key, or not a database", error);
        // Stack trace frames start with this word, so the check keeps a trace out of the line.
        Assert.DoesNotContain(" at ", error);
        Assert.True(_game.Runtime.QuitRequested);
        Assert.Equal(1, _game.Runtime.ExitCode);
        Assert.Equal(SceneNames.Startup, _game.Scene);
        Assert.Equal(before, File.ReadAllBytes(DatabasePath));
    }
}
