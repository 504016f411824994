using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The parts of a bird that others would hold on to: where its feet are.</summary>
public class BirdReferences : Behaviour
{
    public const string LOG_TAG = "[BirdReferences] ";

    /// <summary>The bird's feet: where it stands or what it grips with.</summary>
    public Transform? _feet;

    /// <summary>The bird's feet, or null.</summary>
    public Transform? _pFeetTransform => _feet != null ? _feet : null;
}
