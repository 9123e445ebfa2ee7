using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porthole.Desktop.Tests;

/// <summary>
/// A page on 127.0.0.1 that reports what input it gets through the app's bridge (each report's detail holds what it
/// saw), so the window test reads it back from the host's log lines: the text field's value, the selection, right clicks, shift-clicks, clicks and the viewport.
/// Its controls sit at fixed CSS pixels, which are window pixels at the window's default density.
/// </summary>
internal sealed class InputPage : IDisposable
{
    public const int FieldX = 200, FieldY = 60;
    public const int WordX = 205, WordY = 162;        // the middle word, "bravo", of the line at (100, 150)
    public const int RightX = 200, RightY = 280;      // the box that reports right clicks
    public const int ClickX = 200, ClickY = 420;      // the box that counts clicks
    public const int LinkX = 130, LinkY = 512;        // a link

    private const string Html = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>input</title>
        <style>
          body { margin: 0; font: 24px sans-serif; background: #fff; color: #111; }
          #field { position: absolute; left: 100px; top: 40px; width: 600px; height: 40px; font-size: 22px; }
          #words { position: absolute; left: 100px; top: 150px; margin: 0; font-size: 24px; line-height: 24px; white-space: nowrap; }
          #right { position: absolute; left: 100px; top: 240px; width: 220px; height: 80px; background: #cde; }
          #clicks { position: absolute; left: 100px; top: 380px; width: 220px; height: 80px; background: #edc; user-select: none; }
          ::selection { background: #36f; color: #fff; }
        </style></head>
        <body>
        <input id="field" autocomplete="off" spellcheck="false">
        <p id="words">alpha bravo charlie</p>
        <div id="right">right</div>
        <div id="clicks">clicks</div>
        <a id="link" href="#here" style="position: absolute; left: 100px; top: 500px;">a link</a>
        <script>
          window.porthole = { onShow() {}, onReady() {}, onTip() {}, onReward() {} };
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
          const field = document.getElementById("field");
          field.addEventListener("focus", () => report("focus", 1));
          field.addEventListener("input", () => report("typed", field.value));
          let selectionTimer = 0;
          document.addEventListener("selectionchange", () => {
            clearTimeout(selectionTimer);
            selectionTimer = setTimeout(() => {
              const inField = document.activeElement === field;
              const text = inField ? field.value.slice(field.selectionStart, field.selectionEnd) : String(getSelection());
              if (text) { report("selection", text.trim()); }
            }, 120);
          });
          document.getElementById("right").addEventListener("contextmenu", (e) => { e.preventDefault(); report("contextmenu", e.button); });
          document.addEventListener("mousedown", (e) => { if (e.shiftKey) { report("shift-press", e.button); } });
          let clicks = 0;
          document.getElementById("clicks").addEventListener("click", () => { clicks += 1; report("clicks", clicks); });
          const viewport = () => report("viewport", innerWidth + "x" + innerHeight);
          addEventListener("resize", viewport);
          viewport();
        </script>
        </body></html>
        """;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public InputPage()
    {
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>The page's address as the app's page base address: the install channel lands in the query.</summary>
    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/input.html?channel=";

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

                var request = Encoding.ASCII.GetString(buffer, 0, read);
                var found = request.StartsWith("GET /input.html", StringComparison.Ordinal);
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
