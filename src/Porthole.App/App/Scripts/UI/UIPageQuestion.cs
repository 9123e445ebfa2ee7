using System.Numerics;
using System.Text;
using Porthole.Panels;
using Porthole.UI;
using Porthole.UI.Text;

namespace App;

/// <summary>
/// A question the page puts to the user, asked natively over it: a JavaScript dialog or a download to keep. A
/// card over a backdrop that takes every click and key meant for the page, with a title, the question as plain
/// text, a note, and one or two answers. Escape answers no (yes when there is only one answer). It closes once
/// answered, and without an answer once the page has ended the question itself.
/// </summary>
public sealed class UIPageQuestion : UIPanel
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UIPageQuestion";

    /// <summary>The most characters of the question shown; the rest is cut with an ellipsis.</summary>
    public const int MaxMessageChars = 600;

    /// <summary>The most lines of the question shown; fewer when long lines wrap past the room the card has.</summary>
    public const int MaxMessageLines = 5;

    private UIPageQuestionData? _privateData;
    private bool _answered;

    /// <summary>The title.</summary>
    public TextLabel? TitleText;

    /// <summary>The question.</summary>
    public TextLabel? MessageText;

    /// <summary>The note under it.</summary>
    public TextLabel? NoteText;

    /// <summary>Answers yes.</summary>
    public Button? ButtonAccept;

    /// <summary>Answers no; hidden when there is one answer.</summary>
    public Button? ButtonCancel;

    /// <summary>The yes button's label.</summary>
    public TextLabel? AcceptLabel;

    /// <summary>The no button's label.</summary>
    public TextLabel? CancelLabel;

    /// <summary>The panel's data record.</summary>
    public UIPageQuestionData Data => mData;

    private UIPageQuestionData mData
    {
        get
        {
            if (_privateData is null)
            {
                mData = new UIPageQuestionData();
            }

            return _privateData!;
        }
        set
        {
            _privateData = value;
            PanelData = value;
        }
    }

    /// <summary>Answers, once, and closes the panel.</summary>
    public void Answer(bool accept)
    {
        if (_answered || IsClosingOrClosed)
        {
            return;
        }

        _answered = true;
        Data.Answered?.Invoke(accept);
        CloseSelf();
    }

    /// <summary>The page's text as the panel shows it: line breaks kept, other control characters as spaces, at most <see cref="MaxMessageLines"/> lines and <see cref="MaxMessageChars"/> characters.</summary>
    public static string Shown(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var into = new StringBuilder(Math.Min(text.Length, MaxMessageChars) + 1);
        var lines = 1;
        var cut = false;
        foreach (var c in text.Replace("\r\n", "\n", StringComparison.Ordinal))
        {
            if (into.Length >= MaxMessageChars || (c == '\n' && lines == MaxMessageLines))
            {
                cut = true;
                break;
            }

            if (c == '\n')
            {
                lines++;
                into.Append(c);
            }
            else
            {
                into.Append(char.IsControl(c) ? ' ' : c);
            }
        }

        if (cut)
        {
            if (into.Length > 0 && char.IsHighSurrogate(into[^1]))
            {
                into.Length--;
            }

            into.Append('…');
        }

        return into.ToString();
    }

    /// <inheritdoc />
    protected override void OnInit(IUIData? data)
    {
        mData = data as UIPageQuestionData ?? new UIPageQuestionData();
        var question = Data;
        SetText(TitleText, Shown(question.Title));
        Fit(MessageText, Shown(question.Message));
        SetText(NoteText, Shown(question.Note));
        SetText(AcceptLabel, question.AcceptLabel);
        ButtonAccept?.OnClick.AddListener(() => Answer(true));
        if (question.CancelLabel is { } cancel)
        {
            SetText(CancelLabel, cancel);
            ButtonCancel?.OnClick.AddListener(() => Answer(false));
        }
        else
        {
            // One answer: its button takes the middle.
            ButtonCancel?.GameObject.SetActive(false);
            if (ButtonAccept?.GameObject.RectTransform is { } accept)
            {
                accept.AnchoredPosition = new Vector2(0, accept.AnchoredPosition.Y);
            }
        }

        if (GetComponent<FocusScope>() is { } scope)
        {
            scope.Cancelled += () => Answer(question.CancelLabel is null);
        }
    }

    /// <summary>Closes the panel without an answer once the page has ended the question.</summary>
    protected override void Update()
    {
        if (!_answered && !IsClosingOrClosed && Data.IsAsked is { } asked && !asked())
        {
            _answered = true;
            CloseSelf();
        }
    }

    /// <inheritdoc />
    protected override void OnOpen(IUIData? data)
    {
    }

    /// <inheritdoc />
    protected override void OnShow()
    {
    }

    /// <inheritdoc />
    protected override void OnHide()
    {
    }

    /// <inheritdoc />
    protected override void OnClose()
    {
        // A panel closed from outside (the app closing every panel) still answers the page, which would wait for good.
        if (!_answered)
        {
            _answered = true;
            Data.Answered?.Invoke(Data.CancelLabel is null);
        }
    }

    /// <inheritdoc />
    protected override void ClearUIComponents()
    {
        _privateData = null;
        PanelData = null;
    }

    /// <summary>Sets <paramref name="text"/>, cut with an ellipsis to the longest start that fits the label's height.</summary>
    private static void Fit(TextLabel? label, string text)
    {
        if (label is null)
        {
            return;
        }

        label.Text = text;
        var room = label.RectTransform.Size.Y;
        if (room <= 0 || label.PreferredHeight <= room)
        {
            return;
        }

        var (fits, fitsNot) = (0, text.Length);
        while (fitsNot - fits > 1)
        {
            var middle = (fits + fitsNot) / 2;
            label.Text = Cut(text, middle);
            (fits, fitsNot) = label.PreferredHeight <= room ? (middle, fitsNot) : (fits, middle);
        }

        label.Text = Cut(text, fits);
    }

    private static string Cut(string text, int length)
    {
        var end = length > 0 && char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return text[..end].TrimEnd('…') + "…";
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
