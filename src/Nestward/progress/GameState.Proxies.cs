namespace Nestward.Progress;

public sealed partial class GameState
{
    /// <summary>
    /// Names one level; holds no data. Reads marked guarded check the record against the stored
    /// signature first; every write saves and raises <see cref="dataUpdated"/>.
    /// </summary>
    public sealed class LevelDataAccessProxy
    {
        public readonly GameState state;
        public readonly uint room_id;
        public readonly uint level_id;

        internal LevelDataAccessProxy(GameState state, uint room_id, uint level_id)
        {
            this.state = state;
            this.room_id = room_id;
            this.level_id = level_id;
        }

        private ref LevelData Level => ref state.gameData.levelData[room_id, level_id];

        private ref LevelData GuardedLevel
        {
            get
            {
                state.CheckIntegrityAndReloadIfSignatureDoesntMatch();
                return ref Level;
            }
        }

        /// <summary>Write-only: whether the level has been passed.</summary>
        public bool IsPassed
        {
            set { Level.isPassed = value; state.OnDataUpdated(); }
        }

        /// <summary>Flies of the kept passing run (guarded read).</summary>
        public uint FlyBonus
        {
            get => GuardedLevel.flyBonus;
            set { Level.flyBonus = value; state.OnDataUpdated(); }
        }

        /// <summary>Seconds of the kept passing run (guarded read).</summary>
        public float Time
        {
            get => GuardedLevel.time;
            set { Level.time = value; state.OnDataUpdated(); }
        }

        /// <summary>The level's hint state (guarded read).</summary>
        public HintActivationState HintActivationState
        {
            get => GuardedLevel.hintActivationState;
            set { Level.hintActivationState = value; state.OnDataUpdated(); }
        }

        /// <summary>Unlocked: every earlier level of the room is passed (guarded read). Level 0 always is.</summary>
        public bool ArePreviousLevelsPassed
        {
            get
            {
                state.CheckIntegrityAndReloadIfSignatureDoesntMatch();
                var table = state.gameData.levelData;
                for (uint l = 0; l < level_id; l++)
                    if (!table[room_id, l].isPassed) return false;
                return true;
            }
        }
    }

    /// <summary>Names one room; holds no data.</summary>
    public sealed class RoomDataAccessProxy
    {
        public readonly GameState state;
        public readonly uint room_id;

        internal RoomDataAccessProxy(GameState state, uint room_id)
        {
            this.state = state;
            this.room_id = room_id;
        }

        /// <summary>Flies of every level of the room, passed or not; not checked against the signature.</summary>
        public uint TotalFlies
        {
            get
            {
                var table = state.gameData.levelData;
                uint sum = 0;
                for (uint l = 0; l < num_levels; l++) sum += table[room_id, l].flyBonus;
                return sum;
            }
        }

        /// <summary>Complete: every level of the room is passed (guarded read).</summary>
        public bool AreAllLevelsPassed
        {
            get
            {
                state.CheckIntegrityAndReloadIfSignatureDoesntMatch();
                var table = state.gameData.levelData;
                for (uint l = 0; l < num_levels; l++)
                    if (!table[room_id, l].isPassed) return false;
                return true;
            }
        }
    }
}
