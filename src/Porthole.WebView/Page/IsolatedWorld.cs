using System.Text.Json;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// The app's own isolated script world in the page's documents: it shares the page's DOM but none of its
/// globals or prototypes, so what runs there cannot be changed by the page's scripts. Every document gets it
/// from the cursor script, which is added for this world; this follows the main frame's copy of it, by the
/// system-wide unique id that no context in another renderer process can share. Written on the DevTools reader
/// thread, read on any.
/// </summary>
internal sealed class IsolatedWorld
{
    /// <summary>The world's name, given to the scripts and bindings that belong to it.</summary>
    public const string Name = "porthole";

    private volatile string? _mainFrameId;
    private volatile string? _uniqueId;
    private int _contextId;

    /// <summary>The unique id of the main frame's context of the world, or null while it has none.</summary>
    public string? UniqueId => _uniqueId;

    /// <summary>Starts following a newly attached page, whose main frame id is <paramref name="mainFrameId"/>.</summary>
    public void Attach(string mainFrameId)
    {
        _mainFrameId = mainFrameId;
        _uniqueId = null;
    }

    /// <summary>Notes the world's context coming and going from one page event; other events are left alone.</summary>
    public void Observe(IDevToolsEvent? data)
    {
        switch (data)
        {
            case RuntimeDomain.ExecutionContextCreatedEvent { Context: var context }:
                if (context.Name == Name
                    && context.AuxData is { Type: "isolated" } aux && aux.FrameId is not null && aux.FrameId == _mainFrameId
                    && context.UniqueId is { } uniqueId)
                {
                    _contextId = context.Id;
                    _uniqueId = uniqueId;
                }

                break;
            case RuntimeDomain.ExecutionContextDestroyedEvent destroyed when destroyed.ExecutionContextId == _contextId:
            case RuntimeDomain.ExecutionContextsClearedEvent:
                _uniqueId = null;
                break;
            default:
                break;
        }
    }
}
