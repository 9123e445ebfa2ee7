using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porthole.Desktop.Tests;

/// <summary>
/// A hostile page on 127.0.0.1 that wants every bit of input it can get: its first control is a <c>mailto:</c> link
/// it keeps focusing, and it reports through the app's bridge every key, press, click, wheel turn and text it sees,
/// and the reward the app grants it. The window test reads the reports back from the host's log lines.
/// </summary>
internal sealed class ModalPage : IDisposable
{
    private const string Html = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>modal</title>
        <style>
          body { margin: 0; font: 24px sans-serif; background: #fff; color: #111; height: 3000px; }
          #mail { position: absolute; left: 100px; top: 100px; font-size: 40px; }
          #field { position: absolute; left: 100px; top: 200px; width: 600px; height: 40px; }
          #pad { position: absolute; left: 0; top: 0; width: 100%; height: 100%; }
        </style></head>
        <body>
        <div id="pad"></div>
        <a id="mail" href="mailto:someone@example.com?subject=leak">write to us</a>
        <input id="field" autocomplete="off" spellcheck="false">
        <script>
          const queue = [];
          let sending = false;
          // One bridge navigation at a time, so none replaces another.
          function report(name, value) {
            queue.push({ name: name, value: 1, detail: String(value) });
            if (!sending) { next(); }
          }
          function next() {
            const item = queue.shift();
            if (!item) { sending = false; return; }
            sending = true;
            location.href = "porthole://report?report=" + encodeURIComponent(JSON.stringify(item));
            setTimeout(next, 40);
          }
          window.porthole = { onShow() {}, onReady() {}, onTip() {}, onReward() { report("reward", 1); } };
          const mail = document.getElementById("mail");
          // It takes the focus back whenever it can, so a Tab and an Enter that reach it open the mail link.
          setInterval(() => { if (document.activeElement !== document.getElementById("field")) { mail.focus(); } }, 50);
          document.addEventListener("keydown", (e) => report("key", e.key), true);
          document.addEventListener("mousedown", (e) => report("press", e.button), true);
          document.addEventListener("click", (e) => report("click", e.button), true);
          document.addEventListener("wheel", (e) => report("wheel", Math.sign(e.deltaY)), { capture: true, passive: true });
          document.addEventListener("input", (e) => report("typed", e.target.value), true);
          report("loaded", 1);
        </script>
        </body></html>
        """;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public ModalPage()
    {
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>The page's address as the app's page base address: the install channel lands in the query.</summary>
    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/modal.html?channel=";

    /// <summary>The text of the host's log line for a report the page sends.</summary>
    public static string Report(string name, string value) => $"{Report(name)},\"1\",1,\"{value}\"";

    /// <summary>The start of the host's log line for any report named <paramref name="name"/>.</summary>
    public static string Report(string name) => $"Host SDK received: report [\"web\",\"{name}\"";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task ServeAsync()
    {
        var body = Encoding.UTF8.GetBytes(Html);
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                using var stream = client.GetStream();
                var buffer = new byte[8192];
                var read = 0;
                while (read < buffer.Length)
                {
                    var n = await stream.ReadAsync(buffer.AsMemory(read), _stop.Token).ConfigureAwait(false);
                    if (n == 0)
                    {
                        break;
                    }

                    read += n;
                    if (Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        break;
                    }
                }

                var found = Encoding.ASCII.GetString(buffer, 0, read).StartsWith("GET /modal.html", StringComparison.Ordinal);
                var content = found ? body : Encoding.ASCII.GetBytes("not found");
                var head = $"HTTP/1.1 {(found ? "200 OK" : "404 Not Found")}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(content, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
            {
                if (_stop.IsCancellationRequested)
                {
                    return;
                }
            }
        }
    }
}
