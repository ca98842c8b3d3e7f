/*
 * Pins down how ReflectionRpcTarget turns a method name and an argument array into a call. Target
 * and its Base offer an override, a nullable parameter, a trailing RpcInfo, a return value, a ref
 * parameter and a method that throws, and the ones that run to their end log a line in Calls. The
 * tests compare that log, the exception or the false result with what is expected.
 */
using System.Reflection;
using Multiplayer.Views;
using Xunit;

namespace Multiplayer.Tests;

// A call runs the marked method directly; what it passes, refuses and reports must be what a call by reflection did.
public class ReflectionRpcTargetTests
{
    private class Base
    {
        public List<string> Calls { get; } = new();

        [NetworkRpc]
        protected virtual void Spawn(string what) => Calls.Add($"base {what}");
    }

    private sealed class Target : Base
    {
        /// <summary>
        /// Base and override are both marked, yet one call must log one line, from the override.
        /// </summary>
        [NetworkRpc]
        protected override void Spawn(string what) => Calls.Add($"override {what}");

        /// <summary>
        /// RpcInfo is supplied by the caller's side and not counted: this method "takes 3
        /// arguments". A null fits float? and object? but not int.
        /// </summary>
        [NetworkRpc]
        private void Damage(int amount, float? scale, object? tag, RpcInfo info) =>
            Calls.Add($"damage {amount} {scale?.ToString() ?? "none"} {tag ?? "null"} from {info.SenderActorNumber}");

        [NetworkRpc]
        private int Heal(int amount) // answers something: the call leaves the answer unread
        {
            Calls.Add($"heal {amount}");
            return amount;
        }

        /// <summary>
        /// The parameter type is Int32&amp;, which no boxed value has, so this body is not reached.
        /// </summary>
        [NetworkRpc]
        private void Swap(ref int value) => Calls.Add($"swap {value++}");

        [NetworkRpc]
        private void Fail(string why) => throw new InvalidOperationException(why);
    }

    /// <summary>
    /// Target reads only the sender's actor number, 7, which ends the "damage" lines.
    /// </summary>
    private static readonly RpcInfo From7 = new(null, 7, 1.5, null!);

    [Theory]
    [InlineData("Spawn", new object?[] { "crate" }, "override crate")]
    [InlineData("Damage", new object?[] { 30, 0.5f, "head" }, "damage 30 0.5 head from 7")]
    [InlineData("Damage", new object?[] { 30, null, null }, "damage 30 none null from 7")]
    [InlineData("Heal", new object?[] { 5 }, "heal 5")]
    public void A_call_that_fits_runs_the_method_with_its_arguments_and_info(string method, object?[] args, string call)
    {
        var target = new Target();
        // Copied before the calls so that the last assertion can show the caller's array was left
        // unchanged, with no RpcInfo written into it.
        var copy = (object?[])args.Clone();
        Assert.True(new ReflectionRpcTarget(target).TryInvokeRpc(method, args, From7));
        // Twice: the second call takes what the first one made.
        Assert.True(ReflectionRpcTarget.TryInvoke(target, method, args, From7));
        Assert.Equal([call, call], target.Calls);
        Assert.Equal(copy, args);
    }

    [Theory]
    [InlineData("Damage", new object?[] { 30, 0.5f }, "takes 3 arguments, got 2")]
    [InlineData("Damage", new object?[] { 30L, 0.5f, null }, "argument 0 should be Int32, got Int64")]
    [InlineData("Damage", new object?[] { null, 0.5f, null }, "argument 0 should be Int32, got null")]
    [InlineData("Spawn", new object?[] { 3 }, "argument 0 should be String, got Int32")]
    [InlineData("Swap", new object?[] { 4 }, "argument 0 should be Int32&, got Int32")] // no argument is a reference
    public void A_call_that_does_not_fit_is_refused_before_the_method_runs(string method, object?[] args, string message)
    {
        // Types must match exactly: 30L is refused for an int although its value would fit. The
        // count is checked against the parameters without RpcInfo.
        var target = new Target();
        var refused = Assert.Throws<ArgumentException>(() => new ReflectionRpcTarget(target).TryInvokeRpc(method, args, From7));
        Assert.Contains(message, refused.Message);
        Assert.Empty(target.Calls);
        // An unknown name answers false, whereas a known name with wrong arguments throws.
        Assert.False(new ReflectionRpcTarget(target).TryInvokeRpc("NoSuchMethod", [], From7));
    }

    [Fact]
    public void An_exception_inside_the_method_arrives_wrapped_with_the_methods_own_inside()
    {
        var thrown = Assert.Throws<TargetInvocationException>(() => new ReflectionRpcTarget(new Target()).TryInvokeRpc("Fail", ["jammed"], From7));
        var inner = Assert.IsType<InvalidOperationException>(thrown.InnerException);
        Assert.Equal("jammed", inner.Message);
        // The trace must still lead to the method that threw, so wrapping may not lose it.
        Assert.Contains("Fail", inner.StackTrace);
    }
}
