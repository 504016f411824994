/*
 * Sends each show call through one helper that fades the matching hue layer, with the same target
 * alpha and duration for each. Nothing here hides a layer, so showing one does not fade out those
 * shown earlier.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The colour-tuning layers of the debug menu: each shows a hue slider that recolours the player, enemy or helper material.</summary>
public class MaterialColorManager : KelvoMonoSingleton<MaterialColorManager>
{
    public const string DEBUG_LOG_PREFIX = "[MaterialColorManager] ";
    const float SHOW_ALPHA = 1f;
    const float SHOW_SECONDS = 1f;

    public MaterialColorModifier? _playerColorModifier;
    public MaterialColorModifier? _zombieColorModifier;
    public MaterialColorModifier? _helperColorModifier;
    public HueFader? _playerColorLayer;
    public HueFader? _zombieColorLayer;
    public HueFader? _helperColorLayer;

    public void ShowPlayerColorChanger() => Show(_playerColorLayer);
    public void ShowZombieColorChanger() => Show(_zombieColorLayer);
    public void ShowHelperColorChanger() => Show(_helperColorLayer);

    public void ShowAllColorChangeLayers()
    {
        Show(_playerColorLayer);
        Show(_zombieColorLayer);
        Show(_helperColorLayer);
    }

    static void Show(HueFader? layer)
    {
        // A layer left unassigned is skipped, so ShowAllColorChangeLayers still reaches the
        // remaining ones.
        if (layer != null) layer.Fade(SHOW_ALPHA, SHOW_SECONDS, true);
    }
}
