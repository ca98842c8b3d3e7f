/*
 * Names the waiting times that zq_RewardTimerHandler.IntervalSeconds turns into seconds.
 */
namespace TARQ.Runtime;

public enum TimerIntervalType { Weekly = 0, Daily = 1, TwelveHours = 2, SixHours = 3, Hourly = 4, HalfHour = 5, Custom = 6 }
