namespace BurgerCounter.Server;

/// <summary>The first part of a stop: the server goes on taking calls for the drain period while /health/ready
/// answers "stopping", so a balancer takes it out of its list before it stops listening. The host's stopping
/// phase waits for it before the web server stops (which then finishes the calls in flight).</summary>
internal sealed class Drain(TimeSpan period) : IHostedLifecycleService
{
    public Task StoppingAsync(CancellationToken cancellationToken) =>
        period > TimeSpan.Zero ? Task.Delay(period, cancellationToken).ContinueWith(_ => { }, TaskScheduler.Default) : Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
