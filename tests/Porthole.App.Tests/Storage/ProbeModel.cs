/*
 * Binds a score to storage during initialisation and keeps what was seen on the way, for the
 * binding tests to read.
 */
using AppModule.Extends;
using Porthole.Framework;
using Porthole.SaveFile;
using Porthole.SaveFile.Tests;

namespace Porthole.App.Tests;

/// <summary>A model that binds one value and records what its initialisation sees.</summary>
public sealed class ProbeModel : AbstractModel
{
    public const string ScoreKey = "score";
    public const int InitialScore = 3;

    public readonly BindableProperty<int> score = new(InitialScore);

    public List<int> NotifiedBeforeBinding { get; } = [];

    public int SeenAfterBinding { get; private set; }

    protected override void OnInit()
    {
        // Registered before binding, so that a change made by the binding itself is recorded.
        score.Register(NotifiedBeforeBinding.Add);
        this.BindToStorage(score, ScoreKey, this);
        SeenAfterBinding = score.Value;
    }
}
