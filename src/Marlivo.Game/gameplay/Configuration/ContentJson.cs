using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marlivo;

/// <summary>
/// Compiled JSON readers for the configuration files under content/ (the options are those of
/// <see cref="ResourceStore.JsonOptions"/>): the start reads them without building type descriptions by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameConfiguration))]
[JsonSerializable(typeof(QuestionFiles.QuestionFile))]
[JsonSerializable(typeof(Marlivo.Core.ChallangeSettings))]
[JsonSerializable(typeof(Marlivo.Core.ApplicationSettings))]
[JsonSerializable(typeof(Marlivo.Core.AdsIapSettings))]
[JsonSerializable(typeof(Marlivo.Core.Services.RoundSettings))]
[JsonSerializable(typeof(Marlivo.Infrastructure.Sqlite.SqliteSettings))]
[JsonSerializable(typeof(List<Marlivo.Core.Balance.GameBalance>))]
[JsonSerializable(typeof(Marlivo.Core.Services.GooglePlay.LeaderboardSettings))]
[JsonSerializable(typeof(Marlivo.App.UI.Popups.RatingPopupSettings))]
[JsonSerializable(typeof(Marlivo.Game.Spinner.SpinnerWheelSettings))]
[JsonSerializable(typeof(Marlivo.Game.Spinner.TrophySettings))]
[JsonSerializable(typeof(Marlivo.Module.GiftSettings))]
[JsonSerializable(typeof(Marlivo.Core.ThemeArtwork))]
[JsonSerializable(typeof(Marlivo.Core.Multplayer.MultiplayerSettings))]
[JsonSerializable(typeof(Marlivo.Game.UI.Widgets.GameplaySettings))]
[JsonSerializable(typeof(Marlivo.Game.UI.Widgets.QuestionSettings))]
[JsonSerializable(typeof(Marlivo.Core.Purchase.PurchaseSettings))]
[JsonSerializable(typeof(Marlivo.Core.Purchase.StoreSettings))]
[JsonSerializable(typeof(Marlivo.Game.Ads.InternalAdsSettings))]
[JsonSerializable(typeof(Marlivo.Game.Ads.Client.AdNetworkSettings))]
internal sealed partial class ContentJson : JsonSerializerContext;
