/*
 * Answers a GET for a zone's time from one reading of the backend's clock. The handler resolves
 * the zone, converts that instant to it and derives the date, offset, daylight saving and week
 * fields from the result, so the fields of one reply agree with each other.
 */
using System.Globalization;
using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>
/// The world-time service: GET /api/timezone/{zone} answers the zone's time as JSON; the client reads "utc_datetime".
/// Served from the backend's own clock, so a local game needs no outside service.
/// </summary>
public static class WorldTimeEndpoint
{
    /// <summary>
    /// The catch-all parameter lets a zone id that holds slashes, such as Europe/Berlin, arrive
    /// whole.
    /// </summary>
    public const string Path = "/api/timezone/{**zone}";

    public static IEndpointRouteBuilder MapWorldTime(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(Path, (string zone, HttpContext http, BackendContext context) =>
        {
            if (!TryFindZone(zone, out var info)) return Replies.Status(StatusCodes.Status404NotFound, "Unknown time zone.");
            var utc = context.Clock.GetUtcNow();
            var local = TimeZoneInfo.ConvertTime(utc, info);
            var offset = local.Offset;
            bool dst = info.IsDaylightSavingTime(local);
            // For a zone with a base offset of +01:00 that is now at +02:00, raw_offset is 3600,
            // dst_offset 3600, and utc_offset and abbreviation are both "+02:00".
            return Replies.Json(new Dictionary<string, object?>
            {
                ["abbreviation"] = Abbreviation(offset),
                ["client_ip"] = RequestForm.AddressOf(http),
                ["datetime"] = local.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture),
                ["day_of_week"] = (int)local.DayOfWeek,
                ["day_of_year"] = local.DayOfYear,
                ["dst"] = dst,
                ["dst_from"] = null,
                ["dst_offset"] = dst ? (int)(offset - info.BaseUtcOffset).TotalSeconds : 0,
                ["dst_until"] = null,
                ["raw_offset"] = (int)info.BaseUtcOffset.TotalSeconds,
                ["timezone"] = zone,
                ["unixtime"] = utc.ToUnixTimeSeconds(),
                ["utc_datetime"] = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'+00:00'", CultureInfo.InvariantCulture),
                ["utc_offset"] = Offset(offset),
                ["week_number"] = ISOWeek.GetWeekOfYear(local.DateTime),
            });
        });
        return routes;
    }

    private static bool TryFindZone(string zone, out TimeZoneInfo info)
    {
        // Set first because the UTC names return without a lookup in the system's zone data.
        info = TimeZoneInfo.Utc;
        if (zone.Equals("UTC", StringComparison.OrdinalIgnoreCase) || zone.Equals("Etc/UTC", StringComparison.OrdinalIgnoreCase)) return true;
        return TimeZoneInfo.TryFindSystemTimeZoneById(zone, out info!);
    }

    /// <summary>
    /// A custom TimeSpan format writes no sign, so it is put in front of the absolute value: minus
    /// 3.5 hours gives "-03:30".
    /// </summary>
    private static string Offset(TimeSpan offset) =>
        (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture);

    private static string Abbreviation(TimeSpan offset) => offset == TimeSpan.Zero ? "UTC" : Offset(offset);
}
