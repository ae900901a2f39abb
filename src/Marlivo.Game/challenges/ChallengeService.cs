using Marlivo.Infrastructure.FireBase.Repository;

namespace Marlivo.Core.Services;

/// <summary>The local time the challenges go by; tests set another clock.</summary>
public static class ChallengeClock
{
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static void Reset() => Now = () => DateTime.Now;
}

/// <summary>Today's challenge sets: the cloud catalogue, else the built-in one, kept to today's weekday.</summary>
public class ChallengeService
{
    public const string SettingsResource = "ChallangeSettings";

    private readonly FirebaseChallengeAsyncRepository _repository;

    public ChallengeService(Runtime runtime) => _repository = new(CloudDatabases.For(runtime));

    /// <summary>
    /// Answers now and again whenever the cloud catalogue changes; the list is none when neither the cloud nor the
    /// game has a catalogue.
    /// </summary>
    public void GetAll(Action<List<ChallangeEntity>?, bool> callback)
    {
        _repository.GetAll((list, processed) =>
        {
            if (!processed) return;
            var today = (ChallengeOfWeekType)(int)ChallengeClock.Now().DayOfWeek;
            List<ChallangeEntity>? result;
            if (list.Count > 0) result = list.Where(c => c.DayOfWeek == today).ToList();
            else
            {
                var builtIn = GameConfigurationLoader.Load<ChallangeSettings>(SettingsResource);
                result = builtIn?.ChallangeEntities.Where(c => c.DayOfWeek == today).ToList();
                if (builtIn is null) Log.Warning("Challenges: no cloud catalogue and no built-in 'ChallangeSettings'; no challenge today");
            }
            callback(result, true);
        });
    }
}
