/*
 * Limits requests per caller address, written as RequestForm.AddressOf gives it, through one named
 * fixed-window policy, and answers 429 once an address has used up its minute.
 */
using System.Threading.RateLimiting;
using Backend.Protocol;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace Backend;

/// <summary>Sign-in, registration, recovery and look-ups: a fixed number of requests per address and minute.</summary>
public static class RateLimits
{
    public const string Auth = "auth";

    public static void Configure(RateLimiterOptions limiter, BackendOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // With a QueueLimit of 0 an excess request is refused at once instead of waiting for the
        // next window.
        limiter.AddPolicy(Auth, http => RateLimitPartition.GetFixedWindowLimiter(
            RequestForm.AddressOf(http),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.AuthRequestsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }
}
