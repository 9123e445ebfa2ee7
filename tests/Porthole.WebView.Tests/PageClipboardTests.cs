/*
 * Runs the copy and paste commands against a real browser page. Each browser test loads a page,
 * sets focus and selection by script or mouse, then calls a command and checks the returned text
 * or the field's content. Commands and input reach the page asynchronously, so results are awaited
 * or polled for rather than read at once. The truncation cases need no page and call the helper
 * directly.
 */
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>Copying the page's selection out and pasting text in, with the system clipboard left to the caller.</summary>
public sealed class PageClipboardTests : IClassFixture<BrowserPage>
{
    /// <summary>
    /// The second line of the textarea must stay level with the closing quotes: any further indent
    /// would become part of its value and shift the offsets the tests select by.
    /// </summary>
    private const string Fields = """
        <html><body>
        <p id="para">first paragraph</p>
        <input id="field" value="hello world"><input id="secret" type="password" value="hunter2">
        <textarea id="area">one
        two</textarea>
        <div id="editor" contenteditable="true">edit me</div>
        </body></html>
        """;

    /// <summary>A page that lies about its selection through every global and prototype a naive reader would use.</summary>
    private const string Hostile = """
        <html><body>
        <p id="para">real page text</p>
        <input id="field" value="real field text">
        <script>
          const lie = () => 'forged';
          window.getSelection = lie;
          Document.prototype.getSelection = lie;
          Selection.prototype.toString = lie;
          for (const name of ['selectionStart', 'selectionEnd']) {
            Object.defineProperty(HTMLInputElement.prototype, name, { get: () => 0, configurable: true });
            Object.defineProperty(document.getElementById('field'), name, { get: () => 0 });
          }
          Object.defineProperty(HTMLInputElement.prototype, 'value', { get: lie, configurable: true });
          Object.defineProperty(HTMLInputElement.prototype, 'type', { get: () => 'text', configurable: true });
          Object.defineProperty(Document.prototype, 'activeElement', { get: () => document.body, configurable: true });
          String.prototype.slice = lie;
          String.prototype.substring = lie;
        </script>
        </body></html>
        """;

    /// <summary>
    /// One browser page shared by the tests of this class, since xUnit builds the fixture once but
    /// the class anew for each test. Whatever a test leaves behind stays there, so a test loads its
    /// own document before it does anything else.
    /// </summary>
    private readonly BrowserPage _page;

    public PageClipboardTests(BrowserPage page) => _page = page;

    /// <summary>
    /// Offsets count from zero and the end is exclusive: 6 to 11 of "hello world" is "world", and 2
    /// to 6 of "one\ntwo" is "e\ntw", with the line break counted as one. Null stands for nothing
    /// to copy, which covers a password, a bare caret and no selection alike.
    /// </summary>
    [Theory]
    [InlineData("document.getElementById('field').focus(); document.getElementById('field').setSelectionRange(6, 11)", "world")]
    [InlineData("document.getElementById('area').focus(); document.getElementById('area').setSelectionRange(2, 6)", "e\ntw")]
    [InlineData("document.getElementById('secret').focus(); document.getElementById('secret').select()", null)]
    [InlineData("document.getElementById('field').focus(); document.getElementById('field').setSelectionRange(3, 3)", null)]
    [InlineData("getSelection().selectAllChildren(document.getElementById('para'))", "first paragraph")]
    [InlineData("document.getElementById('editor').focus(); getSelection().selectAllChildren(document.getElementById('editor'))", "edit me")]
    [InlineData("getSelection().removeAllRanges()", null)]
    public void Copy_gives_the_focused_fields_selection_else_the_pages_and_never_a_password(string select, string? expected)
    {
        _page.Load(Fields);
        _page.Evaluate(select);

        Assert.Equal(expected, Copy());
    }

    [Fact]
    public void Copy_takes_the_selection_of_the_frame_that_has_the_focus_never_the_outer_pages()
    {
        _page.Load("""
            <html><body>
            <p id="outer">outer text</p>
            <iframe id="same" srcdoc="<p id='inner'>inside words</p><input id='f' value='frame field'>"></iframe>
            <iframe id="other" src="data:text/html,<p>opaque words</p>"></iframe>
            </body></html>
            """);
        // The frame's document loads on its own after the outer page, so its field may not exist
        // yet when the load returns.
        _page.WaitUntil(() => _page.Evaluate("String(!!document.getElementById('same').contentDocument.getElementById('f'))") == "true", "the frame to load");

        // A selection kept in the outer page while the user selects in a frame must not be what is copied.
        _page.Evaluate("getSelection().selectAllChildren(document.getElementById('outer')); 0");
        _page.Evaluate("const d = document.getElementById('same').contentDocument; const f = d.getElementById('f'); f.focus(); f.setSelectionRange(6, 11); 0");
        Assert.Equal("field", Copy());

        // The field must lose the focus first, or its own selection would still win over the text
        // selected in the frame's paragraph.
        _page.Evaluate("const d = document.getElementById('same').contentDocument; d.activeElement.blur(); d.defaultView.focus(); d.getSelection().selectAllChildren(d.getElementById('inner')); 0");
        Assert.Equal("inside words", Copy());

        // A data: frame has an opaque origin, so the outer page's script cannot reach into it.
        // With the focus there and nothing selected, the answer must be null and not the outer
        // text that is still selected.
        _page.Evaluate("getSelection().selectAllChildren(document.getElementById('outer')); document.getElementById('other').focus(); 0");
        Assert.Null(Copy());
    }

    [Fact]
    public void Copy_reads_the_real_selection_whatever_the_page_replaced()
    {
        _page.Load(Hostile);
        // Proves that the forgery is in force; without it the checks below could pass on a page
        // that lies about nothing.
        Assert.Equal("forged", _page.Evaluate("getSelection().toString()"));

        _page.Evaluate("const f = document.getElementById('field'); f.focus(); f.setSelectionRange(5, 10); 0");
        Assert.Equal("field", Copy());

        // Selected by a double click, so that nothing of the page's own script does the selecting.
        _page.Evaluate("document.getElementById('field').blur()");
        // Aims 2 px inside the paragraph's left edge, at half its height, which falls on its first
        // word, "real".
        var word = _page.Evaluate("const r = document.getElementById('para').getBoundingClientRect(); JSON.stringify([r.left + 2, r.top + (r.height / 2)])");
        var (x, y) = System.Text.Json.JsonSerializer.Deserialize<float[]>(word) is [var left, var top] ? (left, top) : (0, 0);
        _page.Click(x, y, clickCount: 1);
        _page.Click(x, y, clickCount: 2);
        _page.WaitUntil(() => Copy() == "real", "the double-clicked word to be copied");
    }

    /// <summary>
    /// The copy is deliberately not awaited before Ctrl+X is pressed, so that the two race. Had the
    /// cut gone first, the selection would be gone and the copy could not give "hello". The field
    /// is reset in each round because the cut leaves only " world".
    /// </summary>
    [Fact]
    public async Task A_cut_asked_for_right_after_a_copy_still_copies_what_it_cuts()
    {
        _page.Load(Fields);

        // The page may handle a key before a script sent ahead of it; the copy must be read first every time.
        for (var i = 0; i < 50; i++)
        {
            _page.Evaluate("const f = document.getElementById('field'); f.value = 'hello world'; f.focus(); f.setSelectionRange(0, 5); 0");
            var copy = _page.Commands.CopySelectionAsync();
            _page.Press(Key.X, KeyModifiers.Control);

            Assert.Equal("hello", await copy.WaitAsync(BrowserPage.Timeout));
            _page.Eventually(" world", "document.getElementById('field').value");
        }
    }

    /// <summary>
    /// An empty expected value means that the field must end up holding exactly the pasted text, as
    /// the area is emptied first. The others insert at a caret: after the 6 characters of "hello ",
    /// and after the 5 of "edit ".
    /// </summary>
    [Theory]
    [InlineData("area", "He said \"hi\" & 'bye' <b>not bold</b>\nsecond line\twith a tab \\ and ünï 日本 😀", "")]
    [InlineData("field", "inserted ", "hello inserted world")]
    [InlineData("editor", "pasted", "edit pastedme")]
    public void Paste_types_the_text_into_the_focused_field_unchanged_where_the_caret_is(string id, string text, string expected)
    {
        _page.Load(Fields);
        _page.Evaluate($$"""
            const e = document.getElementById('{{id}}');
            e.focus();
            if (e.id === 'area') { e.value = ''; }
            else if (e.id === 'field') { e.setSelectionRange(6, 6); }
            else { getSelection().collapse(e.firstChild, 5); }
            0
            """);

        _page.Commands.Paste(text);

        // The editable div has no value property, so its text content is read instead.
        _page.Eventually(expected.Length > 0 ? expected : text, $"(e => e.value ?? e.textContent)(document.getElementById('{id}'))");
    }

    /// <summary>
    /// Limits are in UTF-8 bytes: é takes 2, 日 takes 3 and 😀 takes 4. "a😀b" cut to 4 bytes has only
    /// 3 left after the "a", so the emoji is dropped whole, while 5 bytes just hold it.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, "abc")]
    [InlineData("abc", 2, "ab")]
    [InlineData("aé", 2, "a")]
    [InlineData("aé", 3, "aé")]
    [InlineData("a日b", 3, "a")]
    [InlineData("a😀b", 4, "a")]
    [InlineData("a😀b", 5, "a😀")]
    public void Clipboard_text_is_cut_to_its_byte_limit_between_whole_characters(string text, int maxBytes, string expected) =>
        Assert.Equal(expected, PageCommands.Truncate(text, maxBytes));

    [Fact]
    public void A_paste_longer_than_the_limit_types_only_the_limit()
    {
        _page.Load(Fields);
        _page.Evaluate("const a = document.getElementById('area'); a.value = ''; a.focus(); 0");

        // One byte is left after the run of x, too little for the 3 bytes of 日, so the cut falls
        // one short of the limit. A limit counted in characters would let 日 in and give a length
        // one greater.
        _page.Commands.Paste(new string('x', PageCommands.MaxClipboardBytes - 1) + "日本");

        _page.Eventually((PageCommands.MaxClipboardBytes - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "String(document.getElementById('area').value.length)");
    }

    /// <summary>
    /// Blocks until the copy is done, for the tests that are not async. Null means there was
    /// nothing to copy; a copy that outlasts the timeout fails the test here, before Result could
    /// block without limit.
    /// </summary>
    private string? Copy()
    {
        var copy = _page.Commands.CopySelectionAsync();
        Assert.True(copy.Wait(BrowserPage.Timeout), "the copy did not finish");
        return copy.Result;
    }
}
