// Where the game meets a push-notification service. Nothing registers the handler; a notification would store
// its "discount" under "FreeCoin", which nothing reads, so it grants nothing.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;

namespace Timberline.Game.Platform;

/// <summary>Holds the handler a push service would call when the player opens a notification.</summary>
public sealed class PushNotificationManager : Behaviour
{
    /// <summary>Stored-setting key of the coins a notification offers.</summary>
    public const string FreeCoinKey = "FreeCoin";

    private static string extraMessage = "";

    /// <summary>Reset on the first frame; nothing sets it or reads it.</summary>
    public static bool gotFreeCoins;

    static PushNotificationManager() => StaticState.Register(() => { extraMessage = ""; gotFreeCoins = false; });

    /// <summary>The text taken from the last handled notification.</summary>
    internal static string ExtraMessage => extraMessage;

    /// <summary>Clears the notification state and stores 0 coins under "FreeCoin".</summary>
    protected override void OnFirstFrame()
    {
        gotFreeCoins = false;
        extraMessage = "";
        SettingsStore.SetInt(FreeCoinKey, 0);
    }

    /// <summary>
    /// Handles an opened notification: logs it, and for a notification opened from outside the game takes its
    /// "discount" (coins, stored under "FreeCoin") or else the pressed button of "actionSelected". A discount that
    /// is not a whole number is logged and stores nothing.
    /// </summary>
    public static void HandleNotification(string message, IDictionary<string, object>? additionalData, bool isActive)
    {
        Log.Info("GameControllerExample:HandleNotification");
        Log.Info(message);
        if (additionalData == null || isActive) return;
        if (additionalData.TryGetValue("discount", out var discount))
        {
            try
            {
                extraMessage = (string)discount;
                SettingsStore.SetInt(FreeCoinKey, int.Parse(extraMessage, NumberStyles.Integer, CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentNullException)
            {
                Log.Error($"The notification's discount was not used: {e.Message}");
            }
        }
        else if (additionalData.TryGetValue("actionSelected", out var action))
        {
            extraMessage = "Pressed ButtonId: " + action;
        }
    }
}
