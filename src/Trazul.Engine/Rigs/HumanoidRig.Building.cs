/*
 * Assembles the humanoid from primitive meshes and colours it. Build goes down the body from hips
 * to feet: Joint creates or finds a posed joint and records its present transform as the rest that
 * ApplyPose works from, and Shape hangs a scaled mesh under it. Parents come before children,
 * because each call needs the Transform an earlier one returned. Shape also fills _visuals and
 * _visualSlots, two lists matched by index, which ApplyLook walks to pick a colour for each
 * renderer. Painting therefore follows the shapes, and the first pose comes last.
 */
using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using static Trazul.Engine.Rigs.HumanoidPoses;

namespace Trazul.Engine.Rigs;

public sealed partial class HumanoidRig
{
    // ---- Building -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes the parts under this object, or adopts objects already named after the parts (a clone's, or hand-made
    /// ones), then paints them with <see cref="look"/>. Does nothing once built; the first pose builds if nobody did.
    /// </summary>
    public void Build()
    {
        if (_built || IsDestroyed) return;
        // Set before any part is made, so a call that comes back into Build during the work
        // returns at once instead of adding the renderers twice.
        _built = true;
        // Zero, negative, NaN and infinite heights become 4, since every offset and scale below is
        // a multiple of h.
        float h = height > 0f && float.IsFinite(height) ? height : 4f;
        _builtHeight = h;
        var root = transform;

        var hips = Joint(HumanoidPart.Hips, root, new Vector3(0f, HipsHeight * h, 0f));
        Shape(HumanoidPart.Hips, hips, "Hips Mesh", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.21f, 0.1f, 0.125f) * h, Slot.Trousers);
        var torso = Joint(HumanoidPart.Torso, hips, new Vector3(0f, 0.03f * h, 0f));
        Shape(HumanoidPart.Torso, torso, "Torso Mesh", PrimitiveType.Cube, new Vector3(0f, 0.14f * h, 0f), new Vector3(0.24f, 0.27f, 0.13f) * h, Slot.Shirt);
        var head = Joint(HumanoidPart.Head, torso, new Vector3(0f, 0.27f * h, 0f));
        Shape(HumanoidPart.Head, head, "Head Mesh", PrimitiveType.Sphere, new Vector3(0f, 0.09f * h, 0f), new Vector3(0.16f * h), Slot.Skin);
        _hair = Accessory(head, "Hair", PrimitiveType.Sphere, new Vector3(0f, 0.115f * h, -0.012f * h), new Vector3(0.166f, 0.11f, 0.166f) * h, Slot.Hair);
        _cap = Accessory(head, "Cap", PrimitiveType.Cylinder, new Vector3(0f, 0.15f * h, 0f), new Vector3(0.168f, 0.026f, 0.168f) * h, Slot.Hat);
        // The brim hangs under the scaled cap, so its numbers are multiples of the cap's scale,
        // not of h: 0.6 forward is 0.6 * 0.168h, about 0.1h.
        if (_cap is not null && _cap.transform.Find("Cap Brim") is null)
            Shape(null, _cap.transform, "Cap Brim", PrimitiveType.Cube, new Vector3(0f, -0.5f, 0.6f), new Vector3(0.7f, 0.35f, 0.5f), Slot.Hat);
        _helmet = Accessory(head, "Helmet", PrimitiveType.Sphere, new Vector3(0f, 0.115f * h, 0f), new Vector3(0.19f, 0.15f, 0.19f) * h, Slot.Hat);
        // The torso's front face is at 0.065h and the apron spans 0.063h to 0.075h, so it overlaps
        // slightly and leaves no gap. Being under the torso, it leans and turns with it.
        _apron = Accessory(torso, "Apron", PrimitiveType.Cube, new Vector3(0f, 0.07f * h, 0.069f * h), new Vector3(0.19f, 0.3f, 0.012f) * h, Slot.Apron);

        Arm(torso, h, -1f, HumanoidPart.LeftUpperArm, HumanoidPart.LeftLowerArm, HumanoidPart.LeftHand);
        Arm(torso, h, 1f, HumanoidPart.RightUpperArm, HumanoidPart.RightLowerArm, HumanoidPart.RightHand);
        Leg(hips, h, -1f, HumanoidPart.LeftUpperLeg, HumanoidPart.LeftLowerLeg, HumanoidPart.LeftFoot);
        Leg(hips, h, 1f, HumanoidPart.RightUpperLeg, HumanoidPart.RightLowerLeg, HumanoidPart.RightFoot);

        // A broom in the right hand, shown while sweeping.
        var hand = _joints[(int)HumanoidPart.RightHand]!;
        var broom = hand.Find("Broom");
        if (broom is null)
        {
            broom = new GameObject("Broom").transform;
            broom.SetParent(hand, false);
            broom.localPosition = new Vector3(0f, -0.02f * h, 0f);
            broom.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f);
        }
        _broom = broom.gameObject;
        // Slot.Fixed pieces get their colour here, when made, and ApplyLook leaves them alone.
        Shape(null, broom, "Broom Stick", PrimitiveType.Cylinder, new Vector3(0f, -0.2f * h, 0f), new Vector3(0.025f, 0.3f, 0.025f) * h, Slot.Fixed, new Color(0.55f, 0.38f, 0.2f, 1f));
        Shape(null, broom, "Broom Head", PrimitiveType.Cube, new Vector3(0f, -0.5f * h, 0f), new Vector3(0.16f, 0.06f, 0.06f) * h, Slot.Fixed, new Color(0.85f, 0.72f, 0.35f, 1f));
        // Also hides an adopted broom that was showing when its rig was cloned.
        _broom.SetActive(false);

        ApplyLook();
        // Idle clears and rewrites the whole array, so _out and _ragFrom both start as a complete
        // standing pose. At clock 0 the breath is 0 and the hips sit 0.002h below rest.
        Idle(_out, 0f, h);
        Array.Copy(_out, _ragFrom, Count);
        ApplyPose(_out);
    }

    /// <summary>
    /// Side is -1 for left and 1 for right and only mirrors the shoulder's x. Each lower joint is
    /// offset by exactly one bone length, which HandIK later reads back as the lengths of the two
    /// arm bones.
    /// </summary>
    void Arm(Transform torso, float h, float side, HumanoidPart upper, HumanoidPart lower, HumanoidPart hand)
    {
        var u = Joint(upper, torso, new Vector3(side * 0.135f * h, 0.25f * h, 0f));
        Shape(upper, u, upper + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * UpperArmLength * h, 0f), new Vector3(0.07f * h, 0.5f * UpperArmLength * h, 0.07f * h), Slot.Shirt);
        var l = Joint(lower, u, new Vector3(0f, -UpperArmLength * h, 0f));
        Shape(lower, l, lower + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * ForearmLength * h, 0f), new Vector3(0.06f * h, 0.5f * ForearmLength * h, 0.06f * h), Slot.Skin);
        var hd = Joint(hand, l, new Vector3(0f, -ForearmLength * h, 0f));
        Shape(hand, hd, hand + " Mesh", PrimitiveType.Sphere, new Vector3(0f, -0.03f * h, 0f), new Vector3(0.065f * h), Slot.Skin);
    }

    void Leg(Transform hips, float h, float side, HumanoidPart upper, HumanoidPart lower, HumanoidPart foot)
    {
        // The offsets bring the sole to the root's origin: 0.52 - 0.01 - 0.235 - 0.225 leaves the
        // ankle at 0.05h, and the foot shape reaches 0.05h below it.
        var u = Joint(upper, hips, new Vector3(side * 0.06f * h, -0.01f * h, 0f));
        Shape(upper, u, upper + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * ThighLength * h, 0f), new Vector3(0.09f * h, 0.5f * ThighLength * h, 0.09f * h), Slot.Trousers);
        var l = Joint(lower, u, new Vector3(0f, -ThighLength * h, 0f));
        Shape(lower, l, lower + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * ShinLength * h, 0f), new Vector3(0.075f * h, 0.5f * ShinLength * h, 0.075f * h), Slot.Trousers);
        var f = Joint(foot, l, new Vector3(0f, -ShinLength * h, 0f));
        Shape(foot, f, foot + " Mesh", PrimitiveType.Cube, new Vector3(0f, -0.025f * h, 0.035f * h), new Vector3(0.075f, 0.05f, 0.15f) * h, Slot.Shoes);
    }

    Transform Joint(HumanoidPart part, Transform parent, Vector3 localPosition)
    {
        string name = _partNames[(int)part];
        // The search covers the whole rig, so a joint is adopted wherever it hangs; parent and
        // localPosition matter only for a new one.
        var t = FindDeep(transform, name);
        if (t is null)
        {
            t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = localPosition;
        }
        _joints[(int)part] = t;
        _restPosition[(int)part] = t.localPosition;
        _restRotation[(int)part] = t.localRotation;
        // Makes Turns let the next pose through even if its angles equal those stored earlier,
        // because the rest rotation may have changed.
        _jointBuilt[(int)part] = false;
        return t;
    }

    /// <summary>
    /// Returns null when an adopted object has no MeshRenderer; Show accepts that, so the piece is
    /// simply not switched.
    /// </summary>
    GameObject? Accessory(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Slot slot)
    {
        var r = Shape(null, parent, name, type, position, scale, slot);
        return r is null ? null : r.gameObject;
    }

    // A shape under a joint: found by name (adopted) or made; the joint itself never carries scale, so posing
    // rotations never shear the shapes below.
    MeshRenderer? Shape(HumanoidPart? part, Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Slot slot, Color fixedColor = default)
    {
        var t = parent.Find(name);
        MeshRenderer? r;
        if (t is null)
        {
            var go = new GameObject(name);
            t = go.transform;
            t.SetParent(parent, false);
            t.localPosition = position;
            t.localScale = scale;
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
            r = go.AddComponent<MeshRenderer>();
            // Other slots get no material here and stay unpainted until ApplyLook runs.
            if (slot == Slot.Fixed) r.sharedMaterial = RigMaterials.Get(fixedColor);
        }
        else r = t.GetComponent<MeshRenderer>();
        if (r is null) return null;
        // Accessories and broom pieces pass null, so _partRenderers holds only the body's own
        // shapes.
        if (part is { } p) _partRenderers[(int)p] = r;
        if (slot != Slot.Fixed)
        {
            // Add to both lists together: one entry out of step would shift the colours of all
            // later pieces.
            _visuals.Add(r);
            _visualSlots.Add(slot);
        }
        else
        {
            _visuals.Add(r);
            _visualSlots.Add(Slot.Fixed);
        }
        return r;
    }

    /// <summary>
    /// Depth first: a child is tested, then everything below it, before its next sibling, and the
    /// first match wins. The starting object's own name is not tested.
    /// </summary>
    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var d = FindDeep(c, name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Paints the parts with <see cref="look"/>'s colours and shows its accessories (hair hides under a helmet).</summary>
    public void ApplyLook()
    {
        var lk = look ?? HumanoidLook.Player;
        for (int i = 0; i < _visuals.Count; i++)
        {
            var r = _visuals[i];
            // Destroyed renderers are skipped but stay listed, which keeps the indices matched.
            if (!IsAlive(r)) continue;
            switch (_visualSlots[i])
            {
                case Slot.Skin: r.sharedMaterial = RigMaterials.Get(lk.skin); break;
                case Slot.Shirt: r.sharedMaterial = RigMaterials.Get(lk.shirt); break;
                case Slot.Trousers: r.sharedMaterial = RigMaterials.Get(lk.trousers); break;
                case Slot.Shoes: r.sharedMaterial = RigMaterials.Get(lk.shoes); break;
                case Slot.Hair: r.sharedMaterial = RigMaterials.Get(lk.hair); break;
                case Slot.Hat: r.sharedMaterial = RigMaterials.Get(lk.hat); break;
                case Slot.Apron: r.sharedMaterial = RigMaterials.Get(lk.apron); break;
            }
        }
        var a = lk.accessories;
        // A helmet hides the cap as well as the hair: Hair, Cap and Helmet together (1 + 2 + 8 =
        // 11) show just the helmet. The apron is independent of it.
        bool helmet = (a & HumanoidAccessories.Helmet) != 0;
        Show(_helmet, helmet);
        Show(_cap, !helmet && (a & HumanoidAccessories.Cap) != 0);
        Show(_hair, !helmet && (a & HumanoidAccessories.Hair) != 0);
        Show(_apron, (a & HumanoidAccessories.Apron) != 0);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go is not null && IsAlive(go) && go.activeSelf != on) go.SetActive(on);
    }
}
