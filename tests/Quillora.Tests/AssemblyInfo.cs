// Game code keeps state in statics: test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
