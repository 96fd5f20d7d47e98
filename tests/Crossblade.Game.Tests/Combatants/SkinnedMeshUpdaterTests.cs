/*
 * Dresses one built humanoid in another's skinned mesh and checks that both the full and the
 * coarse mesh are taken over while the bones remain the wearer's own.
 */
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Combatants;

public class SkinnedMeshUpdaterTests
{
    [Fact]
    public void A_new_mesh_brings_its_coarse_mesh_and_is_bound_to_this_bodys_own_bones()
    {
        var body = HumanoidBuilder.Build(new HumanoidOptions { Name = "Worn" });
        var other = HumanoidBuilder.Build(new HumanoidOptions { Name = "New", Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.GreatHelm });
        var target = body.GetComponent<SkinnedMeshRenderer>()!;
        var source = other.GetComponent<SkinnedMeshRenderer>()!;
        // Cloned because the updater could write into the same array, and the check would then
        // compare it with itself.
        var ownBones = (Node?[])target.Bones.Clone();

        body.AddComponent<SkinnedMeshUpdater>().UpdateMeshRenderer(source);

        Assert.Same(source.SharedMesh, target.SharedMesh);
        // Without it the shadow and the far picture would keep the old body's shape.
        Assert.Same(source.CoarseMesh, target.CoarseMesh);
        Assert.Equal(ownBones, target.Bones);
    }
}
