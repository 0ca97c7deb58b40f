using System.Runtime.CompilerServices;
using Easel.LocalServices;

namespace Easel.Testing;

/// <summary>
/// Starts the app's offline stand-ins for tests, each with a front that records what it receives
/// and lets a test answer in its place: <c>Requests</c> and <c>Override</c> on any stand-in started here.
/// </summary>
public static class StandIns
{
    private static readonly ConditionalWeakTable<IStandIn, StandInFront> Fronts = new();

    /// <summary>Serves <paramref name="service"/> on free loopback ports of its own, once they answer.</summary>
    public static async Task<T> StartAsync<T>(T service) where T : IStandIn
    {
        await LoopbackHost.ServeAloneAsync(FrontOf(service)).ConfigureAwait(false);
        return service;
    }

    /// <summary><paramref name="service"/> behind its recording front, for a host that serves it.</summary>
    internal static IStandIn FrontOf(IStandIn service) => Fronts.GetValue(service, made => new StandInFront(made));

    extension(IStandIn service)
    {
        /// <summary>
        /// When set and it returns a reply, that reply answers a request in place of the service (after
        /// the request was recorded). May be changed at any time.
        /// </summary>
        public Func<RecordedRequest, Reply?>? Override
        {
            get => Front(service).Override;
            set => Front(service).Override = value;
        }

        /// <summary>The latest requests received (at most 100) by any of its bases, in arrival order.</summary>
        public IReadOnlyList<RecordedRequest> Requests => Front(service).Requests;
    }

    private static StandInFront Front(IStandIn service) =>
        Fronts.TryGetValue(service, out var front)
            ? front
            : throw new InvalidOperationException($"The {service.GetType().Name} was not started through {nameof(StandIns)}: nothing stands before it.");
}
