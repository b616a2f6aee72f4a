/*
 * Unlock and Lock both go through Send, which passes a percentage to the account-server manager,
 * with 0 for locked; the outcome only reaches the log, and without a manager a warning is logged
 * and nothing is sent.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark;

/// <summary>One achievement of the account server, unlocked with a percentage or locked again.</summary>
public sealed class Portico_Achievement : Component
{
    public string AchievementName = "";

    public void Unlock(int percent) => Send(percent);

    public void Lock() => Send(0);

    private void Send(int percent)
    {
        if (Portico.Manager is not { } manager)
        {
            Log.Warning($"No account-server manager to update the achievement {AchievementName}.");
            return;
        }
        manager.UpdateAchievement(AchievementName, percent,
            answer => Log.Info(answer.Length > 0 ? answer[0] : $"Achievement {AchievementName} updated."),
            error => Log.Warning(error));
    }
}
