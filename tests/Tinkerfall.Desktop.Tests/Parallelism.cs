// The game's shared instances (SceneController.s, SoundController.s, ...) are process-wide, as in the game itself:
// two tests that each run the game would take each other's. The game tests run one at a time for the same reason.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
