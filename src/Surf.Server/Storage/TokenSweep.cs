namespace Surf.Server.Storage;

/// <summary>Takes expired tokens away in the background, a small batch per write, so that no login pays
/// for the tokens of everyone else and other writes wait at most one batch.</summary>
sealed class TokenSweep(ServerContext context, ILogger<TokenSweep> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        var options = context.Options;
        using var timer = new PeriodicTimer(options.TokenSweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
                await SweepOnce(stopping);
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Every token expired by now, batch after batch; returns how many went.</summary>
    public async Task<int> SweepOnce(CancellationToken stopping = default)
    {
        int total = 0;
        try
        {
            int batch = Math.Max(1, context.Options.TokenSweepBatch);
            long now = context.Now;
            int gone;
            do
            {
                gone = await context.Store.ExpireTokens(now, batch);
                total += gone;
            } while (gone == batch && !stopping.IsCancellationRequested);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            // The next sweep tries again; a token past its time is refused anyway when it is used.
            log.LogWarning("expired tokens could not be swept ({Message})", e.Message);
        }
        if (total > 0) log.LogInformation("swept {Count} expired tokens", total);
        if (context.Store.IsPostgres)
        {
            try
            {
                // A bucket untouched for as long as it takes to fill is full: no row means the same.
                var options = context.Options;
                long fill = 1000L * Math.Max(1, options.RateBurst) / Math.Max(1, options.RatePerSecond);
                await context.Store.SweepBuckets(context.Now - fill - 1000);
            }
            catch (System.Data.Common.DbException e)
            {
                log.LogWarning("request limits could not be swept ({Message})", e.Message);
            }
        }
        return total;
    }
}
