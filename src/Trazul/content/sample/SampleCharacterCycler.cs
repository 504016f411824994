using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Rigs;

namespace Trazul.Content.Sample;

/// <summary>
/// Drives a humanoid's animator through a throw, sitting down, a hit, a collapse and getting up again, over and over;
/// also receives the animator's events so the showcase's characters have listeners for them.
/// </summary>
public sealed class SampleCharacterCycler : Behaviour
{
    /// <summary>True to run the cycle; false only listens to the events.</summary>
    public bool cycle = true;

    /// <summary>Footsteps heard so far.</summary>
    public int footsteps;
    /// <summary>Throws released so far.</summary>
    public int attacks;

    Animator? _animator;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (cycle && _animator != null) StartCoroutine(Cycle());
    }

    IEnumerator Cycle()
    {
        var a = _animator!;
        while (true)
        {
            yield return new WaitForSeconds(1f);
            a.SetTrigger(HumanoidRig.IsShootingParameter);
            yield return new WaitForSeconds(1.5f);
            a.SetTrigger(HumanoidRig.IsShootingParameter);
            yield return new WaitForSeconds(1.5f);
            a.SetBool(HumanoidRig.IsSittingParameter, true);
            yield return new WaitForSeconds(2.5f);
            a.SetBool(HumanoidRig.IsSittingParameter, false);
            a.SetTrigger(HumanoidRig.TakeDamageParameter);
            yield return new WaitForSeconds(1.2f);
            a.SetTrigger(HumanoidRig.TakeDamageParameter);
            yield return new WaitForSeconds(1f);
            a.SetBool(HumanoidRig.IsRagdollParameter, true);
            yield return new WaitForSeconds(2.5f);
            a.SetBool(HumanoidRig.IsRagdollParameter, false);
            yield return new WaitForSeconds(1.5f);
        }
    }

    void OnFootStep() => footsteps++;
    void OnAttack() => attacks++;
    void OnStartAttack() { }
}
