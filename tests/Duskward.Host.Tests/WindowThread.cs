/*
 * Runs window tests on one dedicated thread, since a native window and its graphics context are
 * tied to the thread that made them. The discoverer turns a test method into a
 * WindowThreadTestCase, whose RunAsync hands the whole run to WindowThread.Run. That queues the
 * work, and the thread takes queue entries in order. Awaits inside a test post their continuations
 * to the same queue through Context, so they return to that thread.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Duskward.Host.Tests;

/// <summary>Makes a window test a case run on <see cref="WindowThread"/>.</summary>
public sealed class WindowFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact)
    {
        yield return new WindowThreadTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

/// <summary>A test case run on <see cref="WindowThread"/>, its awaits included.</summary>
public sealed class WindowThreadTestCase : XunitTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("For the runner's deserialization only.")]
    public WindowThreadTestCase() { }

    public WindowThreadTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method) { }

    public override Task<RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] arguments,
                                              ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        => WindowThread.Run(() => base.RunAsync(diagnostics, bus, arguments, aggregator, cancellation));
}

/// <summary>The thread the native window's tests run on: one for the process, with a synchronization context
/// that brings every continuation back to it.</summary>
internal static class WindowThread
{
    /// <summary>
    /// Shared by new test runs and posted continuations. Adding is never completed, so the loop
    /// waits for more work until the process ends; being a background thread, it does not hold the
    /// process open.
    /// </summary>
    private static readonly BlockingCollection<(SendOrPostCallback call, object? state)> Work = new();
    /// <summary>
    /// Lazy lets concurrent first callers share one thread, started when its value is first read.
    /// </summary>
    private static readonly Lazy<Thread> Thread = new(() =>
    {
        var t = new Thread(() =>
        {
            // Installed before any work is taken, so the first await already captures it.
            SynchronizationContext.SetSynchronizationContext(new Context());
            foreach (var (call, state) in Work.GetConsumingEnumerable()) call(state);
        }) { IsBackground = true, Name = "Native window" };
        t.Start();
        return t;
    });

    private sealed class Context : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => Work.Add((d, state));
        /// <summary>
        /// Waiting for queued work from the window thread itself would block for ever, so a
        /// synchronous call is refused.
        /// </summary>
        public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();
        public override SynchronizationContext CreateCopy() => this;
    }

    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        _ = Thread.Value;
        // Code awaiting this task is scheduled separately instead of running inside the SetResult
        // call.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add((_ =>
        {
            // An exception thrown before work returns its task would otherwise escape the loop and
            // end the thread; it goes to the caller instead.
            try
            {
                work().ContinueWith(t =>
                {
                    // Passing the inner exceptions spares the caller an AggregateException wrapped
                    // in another.
                    if (t.IsFaulted) done.SetException(t.Exception!.InnerExceptions);
                    else if (t.IsCanceled) done.SetCanceled();
                    else done.SetResult(t.Result);
                }, TaskScheduler.Default);
            }
            catch (Exception ex) { done.SetException(ex); }
        }, null));
        return done.Task;
    }
}
