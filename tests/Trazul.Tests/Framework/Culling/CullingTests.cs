/*
 * Drives CullingGroupManager through a HeadlessFixture and checks what it does to renderers and
 * registered members. A test builds its scene, adds the manager, then calls host.Step so that
 * members are gathered and visibility is applied; assertions made before enough steps would see
 * the earlier state. The manager's member lists are static, so the tests read them from the type
 * and also check that destroying the manager empties them.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Framework.Culling;

public class CullingTests
{
    /// <summary>
    /// Implements the dynamic member by hand, without a game object. Both callbacks raise the same
    /// counter, so a count of 0 proves that neither ran.
    /// </summary>
    sealed class Tile : CullingGroupManager.IDynamicMember
    {
        public Bounds _pBounds => new(Vector3.Zero, Vector3.One);
        public bool _pIsVisible { get; set; }
        public bool _pWasVisible { get; set; }
        public int Calls;
        public void RegisterCullingMember() => CullingGroupManager.RegisterDynamicCullingMember(this);
        public void UnRegisterCullingMember() => CullingGroupManager.UnRegisterDynamicCullingMember(this);
        public void OnVisible() => Calls++;
        public void OnInvisible() => Calls++;
    }

    /// <summary>
    /// The renderer goes on the same object as the member, and its enabled flag is what the tests
    /// read as shown or hidden.
    /// </summary>
    static CullingGroupMember Member(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.CreateLit(Color.white);
        return go.AddComponent<CullingGroupMember>();
    }

    [Fact]
    public void Members_start_hidden_and_are_shown_when_their_sphere_comes_into_view()
    {
        using var host = new HeadlessFixture();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var inView = Member("InView", new Vector3(0, 0, 30));
        var behind = Member("Behind", new Vector3(0, 0, -200));
        var inR = inView.GetComponent<MeshRenderer>()!;
        var behindR = behind.GetComponent<MeshRenderer>()!;
        var managerGo = new GameObject("Culling");
        var manager = managerGo.AddComponent<CullingGroupManager>();
        host.Step();
        Assert.Equal(2, CullingGroupManager._pStaticMembers.Count);
        host.Step();
        Assert.True(inR.enabled);
        Assert.False(behindR.enabled);
        // Half a turn about Y swaps the view: the object at z = 30 is now behind the camera and
        // the one at z = -200 in front.
        camGo.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step(2);
        Assert.False(inR.enabled);
        Assert.True(behindR.enabled);

        var tile = new Tile();
        tile.RegisterCullingMember();
        // Registering the same tile again must not add a second entry, so the count stays 1 and
        // one unregistration brings it to 0.
        tile.RegisterCullingMember();
        Assert.Equal(1, CullingGroupManager._pDynamicMemberCount);
        host.Step(3);
        Assert.Equal(0, tile.Calls);
        tile.UnRegisterCullingMember();
        Assert.Equal(0, CullingGroupManager._pDynamicMemberCount);
        // Registered once more so that destroying the manager has a dynamic member to clear;
        // otherwise the last count would be 0 anyway.
        tile.RegisterCullingMember();

        EngineObject.DestroyImmediate(managerGo);
        Assert.Empty(CullingGroupManager._pStaticMembers);
        Assert.Equal(0, CullingGroupManager._pDynamicMemberCount);
    }

    [Fact]
    public void A_destroyed_member_hears_no_more_visibility_changes()
    {
        using var host = new HeadlessFixture();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var behind = Member("Behind", new Vector3(0, 0, -200));
        var behindR = behind.GetComponent<MeshRenderer>()!;
        new GameObject("Culling").AddComponent<CullingGroupManager>();
        host.Step(2);
        Assert.False(behindR.enabled);
        // Destroys the member component, not its game object. The same half turn showed this
        // position in the test above, so a renderer that stays off proves the member was dropped.
        EngineObject.DestroyImmediate(behind);
        camGo.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step(2);
        Assert.False(behindR.enabled); // the renderer outlives its member and keeps the last state
    }

    [Fact]
    public void A_scene_without_members_gives_an_empty_group()
    {
        using var host = new HeadlessFixture();
        var manager = new GameObject("Culling").AddComponent<CullingGroupManager>();
        host.Step(2);
        Assert.Empty(CullingGroupManager._pStaticMembers);
        Assert.NotNull(manager._pGroup);
        Assert.Equal(InitialisationState.FINISHED, manager._pInitialisationState);
    }
}
