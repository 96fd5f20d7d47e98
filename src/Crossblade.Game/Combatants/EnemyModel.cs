using Crossblade.Platform.Animation;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>
/// One enemy body model: its animation controller, reference points, the mesh to cut, the arm IK
/// rig and its difficulty. Binding it to an enemy points both arms at the enemy's sword.
/// </summary>
public sealed class EnemyModel : Component
{
    public Animator? animator;
    public Node? attackPoint;
    public Node? weaponPoint;
    public SkinnedMeshRenderer? cutMeshTarget;
    public RigBuilder? rigBuilder;
    public Rig? ikRig;
    public Node? ragDollRoot;
    public TwoBoneIKConstraint? leftArm;
    public TwoBoneIKConstraint? rightArm;
    public EnemyCharacter.UnitDifficulty difficulty;

    public void Init(EnemyCharacter enemyCharacter)
    {
        var sword = enemyCharacter.swordController.OrNull()?.Node;
        if (leftArm != null) leftArm.Target = sword;
        if (rightArm != null) rightArm.Target = sword;
        rigBuilder?.Build();
    }
}
