using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Makes the sound facade's listener follow this object from its creation.</summary>
public class MakeAudioListenerFollowThisOnAwake : Behaviour
{
    protected override void Awake() => SoundFacade.MakeAudioListenerTrackTransform(transform);
}
