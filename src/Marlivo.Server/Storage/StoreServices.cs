namespace Marlivo.Server.Storage;

/// <summary>The stores by concern, all on one database, as the services the rest of the server asks for.</summary>
public static class StoreServices
{
    public static IServiceCollection AddStores(this IServiceCollection services, Store store)
    {
        services.AddSingleton(store);
        services.AddSingleton<ITreeStore>(new TreeStore(store));
        services.AddSingleton<IAccountStore>(new AccountStore(store));
        services.AddSingleton<ISecretStore>(new SecretStore(store));
        services.AddSingleton(new ActivityStore(store));
        services.AddSingleton<ActivityRecorder>();
        services.AddSingleton<IActivityStore>(s => s.GetRequiredService<ActivityRecorder>());
        services.AddHostedService(s => s.GetRequiredService<ActivityRecorder>());
        services.AddSingleton<IScoreStore>(store is PostgresStore postgres ? new PostgresScoreStore(postgres) : new ScoreStore(store));
        return services;
    }
}
