/*
 * Keeps the server's counters, gauges and histograms in one registry and writes them out as text.
 * The constructor creates every metric, and the small recording methods then only observe,
 * increment or decrement, so callers pass plain values and never handle labels. Request looks up
 * its labelled series in a dictionary shared by concurrent requests, while the open-stream gauge
 * is filled from the ChangeHub only when WriteAsync collects.
 */
using Prometheus;

namespace Marlivo.Server.Hosting;

/// <summary>
/// The server's metrics, exported in the Prometheus text format at /metrics. Counts are per instance: a dashboard sums
/// them over the instances (open rooms too, since a room may open on one instance and end on another).
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>
    /// Upper bounds in seconds, each double the one before: 0.0005, 0.001, 0.002 and so on up to
    /// 0.0005 × 2^15 = 16.384. Anything longer, such as a stream open for minutes, lands only in
    /// the +Inf bucket, though the sum still holds its full time.
    /// </summary>
    private static readonly double[] LatencyBuckets = Histogram.ExponentialBuckets(0.0005, 2, 16);

    private readonly Histogram _requests;
    private readonly Counter _refused;
    private readonly Counter _signUps;
    private readonly Counter _storeErrors;
    private readonly Histogram _fanOut;
    private readonly Gauge _rooms;
    private readonly Histogram _relay;

    public CollectorRegistry Registry { get; }

    public ServerMetrics(ChangeHub hub)
    {
        // A registry of its own, not the library's static default, so a second ServerMetrics in
        // the same process does not share or mix its counts.
        Registry = Metrics.NewCustomRegistry();
        // The process's own figures (CPU, memory, open files) beside the server's.
        DotNetStats.Register(Registry);
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateHistogram("marlivo_http_request_duration_seconds",
            "HTTP requests by endpoint group and status, and how long they took (a stream: how long it stayed open).",
            new HistogramConfiguration { LabelNames = ["group", "code"], Buckets = LatencyBuckets });
        _refused = factory.CreateCounter("marlivo_refused_requests_total", "Requests answered with a 4xx, by reason.",
            new CounterConfiguration { LabelNames = ["reason"] });
        _signUps = factory.CreateCounter("marlivo_signups_total", "Device accounts made.");
        _storeErrors = factory.CreateCounter("marlivo_store_errors_total", "Requests that failed because the store could not be reached.");
        _fanOut = factory.CreateHistogram("marlivo_fanout_seconds",
            "From a change committed to the store (here, or heard from another instance) to its frames queued on every open stream of this instance.",
            new HistogramConfiguration { LabelNames = ["origin"], Buckets = LatencyBuckets });
        _rooms = factory.CreateGauge("marlivo_match_rooms_open", "Match rooms opened on this instance less those ended on it.");
        _relay = factory.CreateHistogram("marlivo_match_relay_seconds", "How long relaying one match message to the other seat took.",
            new HistogramConfiguration { Buckets = LatencyBuckets });
        var streams = factory.CreateGauge("marlivo_streams_open", "Event streams open on this instance.");
        // Read at each collection instead of counted up and down, so the gauge cannot drift from
        // the hub's own count.
        Registry.AddBeforeCollectCallback(() => streams.Set(hub.Count));
    }

    // The labelled series of each group and status, found once: a request only observes.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Group, int Status), (Histogram.Child Latency, Counter.Child? Refused)> _series = new();

    public void Request(string group, int status, TimeSpan elapsed)
    {
        if (!_series.TryGetValue((group, status), out var series))
        {
            // Two requests may both miss and build this pair; WithLabels gives both the same
            // children, so whichever TryAdd loses, no count is lost. A 404 gets a latency series
            // and the "not_found" counter, a 503 only the latency series.
            series = (_requests.WithLabels(group, StatusText(status)), status is >= 400 and < 500 ? _refused.WithLabels(Reason(status)) : null);
            _series.TryAdd((group, status), series);
        }
        series.Latency.Observe(elapsed.TotalSeconds);
        series.Refused?.Inc();
    }

    public void SignedUp() => _signUps.Inc();

    public void StoreError() => _storeErrors.Inc();

    public void FannedOut(bool remote, TimeSpan elapsed) => _fanOut.WithLabels(remote ? "remote" : "local").Observe(elapsed.TotalSeconds);

    public void RoomOpened() => _rooms.Inc();

    /// <summary>
    /// Can take this instance below zero: a room opened on A and ended on B leaves 1 and -1, which
    /// sum to 0.
    /// </summary>
    public void RoomEnded() => _rooms.Dec();

    public void Relayed(TimeSpan elapsed) => _relay.Observe(elapsed.TotalSeconds);

    public Task WriteAsync(Stream body, CancellationToken ct) => Registry.CollectAndExportAsTextAsync(body, ct);

    private static readonly string[] StatusTexts = Enumerable.Range(0, 600).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Statuses outside 0 to 599 share one label value, which bounds the number of series.
    /// </summary>
    private static string StatusText(int status) => status is >= 0 and < 600 ? StatusTexts[status] : "other";

    /// <summary>
    /// Reached only for 400 to 499; a status without its own name, such as 418, counts as
    /// "other_4xx".
    /// </summary>
    private static string Reason(int status) => status switch
    {
        400 => "bad_request",
        401 => "unauthenticated",
        403 => "forbidden",
        404 => "not_found",
        405 => "method_not_allowed",
        409 => "conflict",
        412 => "precondition_failed",
        413 => "too_large",
        429 => "rate_limited",
        _ => "other_4xx",
    };
}
