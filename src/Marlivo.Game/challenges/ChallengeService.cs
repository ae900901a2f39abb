namespace Marlivo.Core.Services;

/// <summary>Today's challenge sets: the cloud catalogue, else the built-in one, kept to today's weekday.</summary>
public class ChallengeService
{
    public const string SettingsResource = "ChallangeSettings";

    private readonly FirebaseChallengeAsyncRepository _repository;
    private readonly Runtime _runtime;

    public ChallengeService(Runtime runtime)
    {
        _runtime = runtime;
        _repository = new(CloudDatabases.For(runtime));
    }

    /// <summary>
    /// Answers now and again whenever the cloud catalogue changes; the list is none when neither the cloud nor the
    /// game has a catalogue.
    /// </summary>
    public IDisposable GetAll(Action<List<ChallangeEntity>?, bool> callback)
    {
        return _repository.GetAll((list, processed) =>
        {
            if (!processed) return;
            var today = (ChallengeOfWeekType)(int)_runtime.Time.LocalNow().DayOfWeek;
            List<ChallangeEntity>? result;
            if (list.Count > 0) result = list.Where(c => c.DayOfWeek == today).ToList();
            else
            {
                var builtIn = GameConfigurationLoader.Load<ChallangeSettings>(_runtime, SettingsResource);
                result = builtIn?.ChallangeEntities.Where(c => c.DayOfWeek == today).ToList();
                if (builtIn is null) Log.Warning("Challenges: no cloud catalogue and no built-in 'ChallangeSettings'; no challenge today");
            }
            callback(result, true);
        });
    }
}
