/*
 * Serves canned HTTP answers over a raw TcpListener, so that tests can also send responses a
 * normal server would not, such as one that never ends. The constructor starts AcceptLoop in the
 * background, and each accepted connection gets its own Serve task, which reads the request
 * headers, counts the request and answers according to Answer, Status and Body. A test sets those
 * three before its client asks, as they are read while answering. Dispose cancels the shared token
 * and closes the connections, which ends the tasks.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bellmoor.Tests.Services;

/// <summary>
/// A small HTTP server on 127.0.0.1 answering every GET with what the test sets: a body (with a
/// status), a body longer than announced limits, or a response that starts and never finishes.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public enum Mode { Body, Endless, Stall }

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side. The real
    /// number is known only after Start, and Url reads it from there.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the accept task and walked by Dispose on another thread, so it is used only under
    /// its lock.
    /// </summary>
    private readonly List<TcpClient> open = new();

    public LocalHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/tuning.json";

    public Mode Answer { get; set; } = Mode.Body;
    public int Status { get; set; } = 200;
    public byte[] Body { get; set; } = Encoding.UTF8.GetBytes("{}");
    /// <summary>
    /// A field rather than a property because Interlocked.Increment needs a reference to it.
    /// Connections closed before their headers are complete are not counted.
    /// </summary>
    public int Requests;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            lock (open)
            {
                open.Add(client);
            }
            // Not awaited, so a stalled answer does not keep the next client from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // A client that gives up halfway, or Dispose during an answer, is an ordinary end here:
        // those exceptions are swallowed and the connection is closed in every case.
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            // The headers may arrive in several pieces, so reading goes on until the blank line
            // that ends them. A read of 0 bytes means the client has closed its side.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0)
                {
                    return;
                }
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref Requests);
            switch (Answer)
            {
                case Mode.Body:
                    await Write(stream, $"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {Body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(Body, stop.Token);
                    break;
                case Mode.Endless:
                    // No length announced: 10 MB of digits inside a JSON text, in pieces.
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"TimeOnlineGift\":\"");
                    // 160 pieces of 65,536 bytes make 10,485,760. A client that stops at its limit
                    // and closes makes a later write fail, which ends the loop.
                    var chunk = Encoding.ASCII.GetBytes(new string('7', 64 * 1024));
                    for (int i = 0; i < 160; i++)
                    {
                        await stream.WriteAsync(chunk, stop.Token);
                    }
                    await Write(stream, "\"}");
                    break;
                case Mode.Stall:
                    // Announces 100 bytes but sends 18, so the client goes on waiting. The delay
                    // ends only when Dispose cancels the token.
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{\"fullads_enable\":");
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
            }
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task Write(NetworkStream stream, string text) => await stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);

    public void Dispose()
    {
        // Cancelling comes first, as it wakes both the accept loop and a stalled answer. Clients
        // that Serve has already closed may be disposed again without harm.
        stop.Cancel();
        listener.Stop();
        lock (open)
        {
            foreach (var c in open)
            {
                c.Dispose();
            }
        }
        stop.Dispose();
    }
}
