/*
 * Holds the identifiers that game code shares as numbers or strings, and turns money amounts into
 * display text. The consts are fixed at compile time, while the animator ids and the suffix table
 * are computed once, when the type initialises. DoubleToFormattedString finds an amount's bracket
 * in _moneyThresholdValues, takes the suffix from MONEY_SUFFIX and colours it through ToRgbaHex.
 * Those two lists are tied by index, threshold i - 1 going with suffix i - 2, so a change to one
 * must respect the other. IsStorableResource rests in the same way on the numeric order of
 * EResourceType.
 */
using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>
/// The game's fixed dictionary: resource, currency and reward kinds, object tags, storage keys, scene names, sound
/// cues, animator parameter ids and the money formatter. Nothing writes these after they are set.
/// </summary>
public static class GlobalDefines
{
    public const string LOG_TAG = "[GlobalDefines] ";

    /// <summary>What a tile costs, the resource store counts and the heads-up slots show.</summary>
    public enum EResourceType
    {
        /// <summary>
        /// The storable kinds must run without a gap from here up to NUM_RESOURCES, because
        /// IsStorableResource tests only the two ends. A new kind takes the value 5 and pushes
        /// NUM_RESOURCES to 6. Zero is also the default, so an EResourceType field nobody sets
        /// reads as WOOD.
        /// </summary>
        WOOD = 0,
        SCRAP = 1,
        ROPE = 2,
        /// <summary>
        /// Not interchangeable by cast with ECurrencyType.COIN: this one is 3, that one is 0, which
        /// here means WOOD.
        /// </summary>
        COIN = 3,
        DYNAMITE = 4,
        /// <summary>The count of storable kinds; never stored.</summary>
        NUM_RESOURCES = 5,
    }

    public enum ECurrencyType
    {
        COIN = 0,
    }

    public enum ERewardType
    {
        /// <summary>
        /// Being zero, this is what a freshly created Reward carries until its kind is set.
        /// </summary>
        NONE = 0,
        RESOURCE = 1,
        CURRENCY = 2,
        SOS_BEACON_COINS = 3,
    }

    /// <summary>A reward handed out by the chest.</summary>
    public class Reward
    {
        public ERewardType rewardType;
        /// <summary>
        /// Defaults to WOOD, and currencyType to COIN, both real kinds, so neither can express "not
        /// set"; only rewardType can, through NONE.
        /// </summary>
        public EResourceType resourceType;
        public ECurrencyType currencyType;
    }

    /// <summary>True for the five kinds a store may hold (<see cref="EResourceType.NUM_RESOURCES"/> excluded).</summary>
    public static bool IsStorableResource(EResourceType type) => type >= EResourceType.WOOD && type < EResourceType.NUM_RESOURCES;

    // ---- constants ----------------------------------------------------------------------------------------------

    /// <summary>Edge of one island tile in world units.</summary>
    public const int TILE_SIZE = 16;
    public const float THROW_POWER = 1f;
    public const float HIDE_BUBBLE_DELAY = 2f;
    public const float UNLOCK_CAM_WAIT_TIME = 1f;

    // ---- object tags --------------------------------------------------------------------------------------------

    public const string TAG_PLAYER = "Player";
    /// <summary>
    /// Tags are matched by their string, which may differ from the constant's name, as with
    /// TAG_QUEUE_AREA and "CustomerQueue". They have to stay const rather than static readonly,
    /// since attributes such as StayTags on the truck's trigger handler accept only compile-time
    /// constants.
    /// </summary>
    public const string TAG_HELPER = "Helper";
    public const string TAG_CUSTOMER = "Customer";
    public const string TAG_TILL = "Till";
    public const string TAG_EAGLE = "Eagle";
    public const string TAG_STOCK_ITEM = "StockItem";
    public const string TAG_STOCK_MOVE = "StockMovement";
    public const string TAG_ITEM = "PickupItem";
    public const string TAG_ROCK = "Rock";
    public const string TAG_QUEUE_AREA = "CustomerQueue";
    public const string TAG_DOORWAY_LEFT = "DoorLeft";
    public const string TAG_DOORWAY_RIGHT = "DoorRight";
    public const string TAG_REFILL = "StockRefill";
    public const string TAG_TURRET_PROJECTILE = "Projectile";
    public const string TAG_CONVEYOR = "ConveyorExtend";

    // ---- storage keys (global group) ----------------------------------------------------------------------------

    public const string SK_COINS = "sk_c";
    /// <summary>
    /// The string, not the constant's name, identifies the stored value: renaming the constant is
    /// harmless, but changing its text loses touch with whatever was stored under the old one. Each
    /// key in this group needs its own text.
    /// </summary>
    public const string SK_AMMO = "sk_a";
    public const string SK_RESOURCES = "sk_res";
    public const string SK_CURRENT_STAGE = "sk_cstg";
    public const string SAVE_KEY_CURR_MONEY = "skcm";
    public const string SAVE_KEY_CURR_GEMS = "skcg";
    public const string SAVE_KEY_LEVEL = "sklv";
    public const string SAVE_KEY_XP = "skxp";
    /// <summary>
    /// The position is split over three keys, one per axis, so the three belong together when
    /// stored, read or cleared.
    /// </summary>
    public const string SK_PLAYER_POSITION_X = "sk_ppx";
    public const string SK_PLAYER_POSITION_Y = "sk_ppy";
    public const string SK_PLAYER_POSITION_Z = "sk_ppz";

    // ---- scenes -------------------------------------------------------------------------------------------------

    public const string FRONT_END_SCENE_NAME = "FrontEnd";
    public const string GAME_SCENE_NAME = "Game";
    /// <summary>Loaded to clear the world before the next stage.</summary>
    public const string EMPTY_SCENE_NAME = "Empty";

    // ---- sound cues (sound-group names) -------------------------------------------------------------------------

    public const string AUDIO_MUSIC = "MUSIC";
    public const string AUDIO_SFX_TILE_UNLOCK = "TILE_UNLOCK";
    public const string AUDIO_SFX_PICKUP = "PICKUP";
    public const string AUDIO_SFX_COIN_GAIN = "COIN_GAIN";
    public const string AUDIO_SFX_COIN_SPEND = "COIN_SPEND";
    public const string AUDIO_SFX_WHOOSH = "WHOOSH";
    public const string AUDIO_SFX_GRAB = "GRAB";
    public const string AUDIO_SFX_GENERIC = "GENERIC";
    public const string AUDIO_SFX_PLACE_HEAVY = "HEAVY_PLACE";
    public const string AUDIO_SFX_SMALL_SPLASH = "SMALL_SPLASH";
    public const string AUDIO_SFX_BIG_SLAM = "BIG_SLAM";
    public const string AUDIO_SFX_BUTTON_CLICK = "BUTTON_CLICK";
    public const string AUDIO_SFX_CLICK_UI = "CLICK_UI";
    public const string AUDIO_SFX_LVL_UP = "LVL_UP";
    public const string AUDIO_SFX_SWEEP_SOFT = "SWEEP_SOFT";
    public const string AUDIO_SFX_SWEEP_HARD = "SWEEP_HARD";
    /// <summary>
    /// Breaks the upper-case pattern of the other cues; the text has to match the sound group's
    /// name, so keep its spelling.
    /// </summary>
    public const string AUDIO_SFX_CUTE_HIT = "CuteHit";
    public const string AUDIO_SFX_EXPLOSION = "EXPLOSION";
    public const string AUDIO_SFX_HELICOPTER = "HELICOPTER";
    public const string AUDIO_SFX_ENVIRONMENT_HIT = "ENVIRONMENT_HIT";
    public const string AUDIO_SFX_VOICE_AH = "VOICE_AH";
    public const string AUDIO_SFX_RESOURCE = "RESOURCE";
    public const string AUDIO_SFX_VOICE_JUMP = "VOICE_JUMP";
    public const string AUDIO_SFX_ASSIGN = "ASSIGN";
    public const string AUDIO_SFX_FOOT_STEP = "FOOT_STEP";
    public const string AUDIO_SFX_PUNCH = "PUNCH";
    public const string AUDIO_SFX_RESOURCE_GAIN = "RESOURCE_GAIN";
    public const string AUDIO_SFX_CHEST_OPEN = "CHEST_OPEN";

    // ---- animator parameter ids ---------------------------------------------------------------------------------

    public static readonly int ANIM_MOVE_SPEED = Animator.StringToHash("MoveSpeed");
    /// <summary>
    /// Ids come from a call and so cannot be const, which also rules them out as switch case
    /// labels. A differently spelled string hashes to a different id, so the text must match the
    /// animator's parameter exactly.
    /// </summary>
    public static readonly int ANIM_IDLE_WAIT = Animator.StringToHash("IdleWaiting");
    public static readonly int ANIM_ENEMY_SHOOTING = Animator.StringToHash("IsShooting");
    public static readonly int ANIM_INPUT_MAGNITUDE = Animator.StringToHash("InputMagnitude");
    public static readonly int ANIM_IS_EATING = Animator.StringToHash("IsEating");
    public static readonly int ANIM_IS_PERFORMING = Animator.StringToHash("IsPerforming");
    public static readonly int ANIM_IS_PERFORM_INDEX = Animator.StringToHash("PerformIndex");
    public static readonly int ANIM_IS_SITTING = Animator.StringToHash("IsSitting");
    public static readonly int ANIM_IS_CHEERING = Animator.StringToHash("IsCheering");
    public static readonly int ANIM_IS_WAVING_ARM = Animator.StringToHash("IsWavingArm");
    public static readonly int ANIM_CHEER_ONE_HAND = Animator.StringToHash("CheerOneHand");
    public static readonly int ANIM_STATE = Animator.StringToHash("State");
    public static readonly int ANIM_IS_JUMPING = Animator.StringToHash("IsJumping");
    public static readonly int ANIM_JUMP_TO_RAFT = Animator.StringToHash("JumpToRaft");
    public static readonly int ANIM_IS_ATTACKING = Animator.StringToHash("IsAttacking");
    public static readonly int ANIM_TAKE_DAMAGE = Animator.StringToHash("TakeDamage");
    public static readonly int ANIM_IS_CRYING = Animator.StringToHash("IsCrying");
    public static readonly int ANIM_START_WORK_NET = Animator.StringToHash("StartWorkNet");
    public static readonly int ANIM_IS_WORKING_NET = Animator.StringToHash("IsWorkingNet");
    public static readonly int ANIM_IS_GATHERING_RESOURCES = Animator.StringToHash("IsGatheringResources");
    public static readonly int ANIM_WORK_NET_END = Animator.StringToHash("WorkNetEnd");
    public static readonly int ANIM_IS_IDLE_WITH_BAT = Animator.StringToHash("IsIdleWithBat");
    public static readonly int ANIM_IS_ATTACKING_WITH_BAT = Animator.StringToHash("IsAttackingWithBat");
    public static readonly int ANIM_IS_UPGRADING_BAT = Animator.StringToHash("IsUpgradingBat");
    public static readonly int ANIM_CLAW_GRAB = Animator.StringToHash("Grab");
    public static readonly int ANIM_CLAW_POS_INDEX = Animator.StringToHash("ClawPositionIndex");
    public static readonly int ANIM_NECK_BITE = Animator.StringToHash("NeckBite");
    public static readonly int ANIM_IS_ATTACKING_WITH_BAT_MOVE = Animator.StringToHash("IsAttackingWithBatMove");
    /// <summary>
    /// The lower-case first letter belongs to the parameter's name, as it does for
    /// ANIM_IS_CARRYING_IN_FRONT.
    /// </summary>
    public static readonly int ANIM_IS_PERCHED = Animator.StringToHash("isPerched");
    public static readonly int ANIM_IS_PANIC = Animator.StringToHash("Alert");
    public static readonly int ANIM_IS_CARRYING = Animator.StringToHash("IsCarrying");
    public static readonly int ANIM_IS_CARRYING_IN_FRONT = Animator.StringToHash("isCarryInFront");
    /// <summary>A hammering animation's parameter; nothing reads it yet.</summary>
    public static readonly int ANIM_IS_HAMMERING = Animator.StringToHash("IsHammering");

    // ---- money formatting ---------------------------------------------------------------------------------------

    /// <summary>Suffixes of large amounts: M, B, T, Q, then AA..DZ without the letter W (104 entries).</summary>
    public static readonly string[] MONEY_SUFFIX = BuildMoneySuffixes();

    /// <summary>Thresholds of the suffixed form; empty, so every amount prints in full.</summary>
    public static readonly List<double> _moneyThresholdValues = new();

    /// <summary>
    /// Runs from the initialiser of MONEY_SUFFIX and reads no other static field, so its result
    /// does not depend on the order of the field initialisers.
    /// </summary>
    static string[] BuildMoneySuffixes()
    {
        var list = new List<string>(104) { "M", "B", "T", "Q" };
        // Four first letters times 25 second letters give 100 pairs after the four single-letter
        // suffixes. AA lands at index 4, AV at 25, AX at 26 and DZ at 103.
        for (char first = 'A'; first <= 'D'; first++)
            for (char second = 'A'; second <= 'Z'; second++)
                if (second != 'W') list.Add(new string(new[] { first, second }));
        return list.ToArray();
    }

    /// <summary>
    /// Formats an amount for display: with a filled threshold list, large amounts are divided down and get a suffix
    /// (coloured when a colour is given); otherwise the amount prints in full, with two decimals under 1000 when asked.
    /// </summary>
    public static string DoubleToFormattedString(double value, Color? valueColour = null, bool useShortFormat = false,
        bool useDecimalUnderThousand = false, int decimalPlaces = 0)
    {
        // Smaller and negative amounts, and NaN, skip the suffix search altogether, whatever the
        // threshold list holds.
        if (value >= 1_000_000d)
        {
            // Finds the first threshold strictly above the value, so the list must ascend; entry 0
            // is never read and the last entry serves only as an upper bound. With 0, 1e6, 1e9,
            // 1e12, the value 2.5e6 stops at i = 2 and is divided by 1e6 with suffix M, while
            // exactly 1e9 moves on to i = 3 and becomes 1 with suffix B. A value at or above the
            // last entry finds no bracket and prints in full.
            for (int i = 2; i < _moneyThresholdValues.Count; i++)
            {
                if (_moneyThresholdValues[i] <= value) continue;
                int suffixIndex = i - 2;
                // More thresholds than suffixes leaves the upper brackets without a name; those
                // amounts leave the loop and print in full.
                if (suffixIndex >= MONEY_SUFFIX.Length) break;
                double divisor = _moneyThresholdValues[i - 1];
                // Division of doubles by zero gives infinity instead of throwing, so this keeps an
                // infinity sign off the display.
                if (divisor == 0d) break;
                // The short format wins over decimalPlaces. A negative count is raised to 0,
                // because "N-1" is not a standard numeric format. The bracket is already chosen
                // before rounding, so with the thresholds above 999,999,999 at no decimals shows
                // as 1,000 with suffix M, not 1 with B.
                string format = useShortFormat ? "N0" : "N" + Math.Max(0, decimalPlaces).ToString(CultureInfo.InvariantCulture);
                string number = (value / divisor).ToString(format, CultureInfo.CurrentCulture);
                string suffix = MONEY_SUFFIX[suffixIndex];
                // Only the suffix is coloured, the number keeps the surrounding text's colour.
                // Amounts printed in full ignore valueColour.
                if (valueColour.HasValue) suffix = "<#" + ToRgbaHex(valueColour.Value) + ">" + suffix + "</color>";
                return number + suffix;
            }
        }
        // The test precedes rounding and has no lower limit: 999.999 shows as 1,000.00, and -5000
        // also gets two decimals.
        if (useDecimalUnderThousand && value < 1000d) return value.ToString("N2", CultureInfo.CurrentCulture);
        return value.ToString("N0", CultureInfo.CurrentCulture);
    }

    static string ToRgbaHex(Color colour)
    {
        // The X2 format accepts only integer types, hence the conversion before the channels are
        // written.
        Color32 c = colour;
        // X2 pads each channel to two digits, which keeps the result at eight characters in the
        // order red, green, blue, alpha. Channels 255, 128, 5, 255 give FF8005FF; without padding
        // the 5 would shift the alpha digits.
        return c.r.ToString("X2", CultureInfo.InvariantCulture) + c.g.ToString("X2", CultureInfo.InvariantCulture)
             + c.b.ToString("X2", CultureInfo.InvariantCulture) + c.a.ToString("X2", CultureInfo.InvariantCulture);
    }
}
