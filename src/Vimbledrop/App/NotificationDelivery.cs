using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.Notifications;

namespace Vimbledrop.App;

/// <summary>--deliver-notifications: shows the reminders that are due, takes them off the schedule and exits.</summary>
public static class NotificationDelivery
{
    /// <summary>The longest the command waits for the notification service.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    public static int Run()
    {
        DesktopNotificationCenter.AppName = Define.ProductName;
        var delivery = DesktopNotificationCenter.DeliverDue();
        MainThread.PumpUntil(() => delivery.IsCompleted, Bound);
        int shown = delivery.IsCompletedSuccessfully ? delivery.Result : 0;
        int pending = DesktopNotificationCenter.Read().Pending.Count;
        Console.WriteLine($"notifications: {shown} shown, {pending} pending");
        return 0;
    }
}
