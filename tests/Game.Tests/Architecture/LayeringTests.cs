/*
 * Reads the compiled game assembly with its portable debug information, gives its types a source
 * folder, and fails when a reference breaks the folder order. Each test loads its own
 * GameAssemblyModel, whose constructor opens the data and runs Place, so the folder tables are
 * filled before a test asks for References. References walks the type definitions and method
 * bodies, handing one set down through AddEntity and TypeCollector, which add the game types they
 * meet. The tests then look up both ends of a pair in FolderOf and compare the folders. Handles
 * mean nothing without their model, so it must stay undisposed while they are in use.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Farmline.Game.Tests.Architecture;

/// <summary>
/// The game's folders are layers: core at the bottom, the interface above it, the four feature folders above
/// both, and the start-up wiring on top. Namespaces are shared between folders, so each type is placed by the
/// source files the debug information says it was compiled from, and every reference the compiled code makes
/// (base type, interfaces, fields, signatures, locals, attributes and the members its method bodies touch) is
/// checked against the order.
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>
    /// Only the order of these numbers matters. Place ignores folders that have no key here, so a
    /// top-level type written only in a new folder turns up in Unplaced until the folder is given a
    /// rank. Keys are compared by exact case.
    /// </summary>
    private static readonly Dictionary<string, int> Rank = new(StringComparer.Ordinal)
    {
        ["core"] = 0,
        ["ui"] = 1,
        ["location"] = 2,
        ["managers"] = 2,
        ["progression"] = 2,
        ["tutorial"] = 2,
        ["app"] = 3,
    };

    /// <summary>
    /// The feature folders share a rank and call each other only where the game needs it. Every pair that
    /// may reference the other is listed with the reason; anything new needs a line here and a reason.
    /// </summary>
    private static readonly Dictionary<(string From, string To), string> AllowedBetweenFeatures = new()
    {
        [("progression", "location")] =
            "the world map switches locations: it tells the outgoing farm it is left and starts the incoming farm and its camera",
        [("location", "progression")] =
            "the location shows its prestige and offline income on the top bar, reads its prestige multiplier, asks for a rating and refreshes the event panel",
        [("location", "tutorial")] =
            "the location starts the tutorial's panel once its buildings are ready",
        [("location", "managers")] =
            "the location creates, loads and saves the manager collections of its barn, station and farms",
        [("managers", "location")] =
            "a manager collection recomputes its location's offline income and automates its building",
    };

    [Fact]
    public void Every_game_type_is_placed_in_one_folder()
    {
        using var model = GameAssemblyModel.Load();

        // The two lists checked next would also be empty if nothing had been read, so a minimum
        // count keeps the test from passing on an empty model.
        Assert.True(model.Types.Count > 100, $"only {model.Types.Count} game types were read");
        Assert.Empty(model.Unplaced);
        Assert.Empty(model.SpanningFolders);
    }

    [Fact]
    public void No_folder_references_a_folder_above_it()
    {
        using var model = GameAssemblyModel.Load();

        // Several references can yield the same sentence; the set keeps one of each, and ordinal
        // sorting gives the failure message a stable order.
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, to) in model.References())
        {
            // A type without a folder, such as a helper added by the compiler, has no layer to
            // judge. Game types that ought to have one are reported by the placement test instead.
            if (!model.FolderOf.TryGetValue(from, out var fromFolder) || !model.FolderOf.TryGetValue(to, out var toFolder))
                continue;
            if (fromFolder == toFolder || Allowed(fromFolder, toFolder))
                continue;
            violations.Add($"{model.NameOf(from)} ({fromFolder}/) references {model.NameOf(to)} ({toFolder}/)");
        }

        Assert.True(violations.Count == 0,
            $"{violations.Count} reference(s) go up or across the layers:\n  " + string.Join("\n  ", violations));
    }

    [Fact]
    public void Every_allowed_feature_pair_is_still_used()
    {
        // An exception nobody needs any more should be taken out, so the list keeps telling the truth.
        using var model = GameAssemblyModel.Load();
        var used = new HashSet<(string, string)>();
        foreach (var (from, to) in model.References())
        {
            // Ordinary downward pairs such as ui to core land in the set as well. They do no harm,
            // because only the keys of AllowedBetweenFeatures are looked up in it.
            if (model.FolderOf.TryGetValue(from, out var f) && model.FolderOf.TryGetValue(to, out var t) && f != t)
                used.Add((f, t));
        }

        var stale = AllowedBetweenFeatures.Keys.Where(pair => !used.Contains(pair)).Select(p => $"{p.From} -> {p.To}").ToList();
        Assert.Empty(stale);
    }

    /// <summary>
    /// Downward is free, upward is refused, and equal ranks need a listed pair in that exact
    /// direction. For example ui to core passes (0 &lt; 1), core to ui fails, location to tutorial
    /// passes because it is listed, and tutorial to location fails although both have rank 2. Both
    /// names must be keys of Rank, which holds for values taken from FolderOf.
    /// </summary>
    private static bool Allowed(string from, string to)
    {
        int fromRank = Rank[from];
        int toRank = Rank[to];
        if (toRank < fromRank)
            return true;
        return toRank == fromRank && AllowedBetweenFeatures.ContainsKey((from, to));
    }

    /// <summary>The game assembly read straight from its file, with each type's source folder.</summary>
    private sealed partial class GameAssemblyModel : IDisposable
    {
        // Kind of the debug record the compiler writes for types that have no method bodies (interfaces, enums).
        private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

        private readonly PEReader _pe;
        private readonly MetadataReaderProvider _pdbProvider;
        /// <summary>
        /// Reads straight from memory that _pe owns, so it is usable only until _pe is disposed.
        /// </summary>
        private readonly MetadataReader _md;

        private GameAssemblyModel(string assemblyPath)
        {
            _pe = new PEReader(File.OpenRead(assemblyPath));
            _md = _pe.GetMetadataReader();
            // The callback answers null for a path that does not exist, which tells the reader
            // that no file is there instead of letting File.OpenRead throw. Without debug
            // information no type could be placed, so the constructor stops here.
            if (!_pe.TryOpenAssociatedPortablePdb(assemblyPath, path => File.Exists(path) ? File.OpenRead(path) : null,
                    out var provider, out _) || provider is null)
                throw new InvalidOperationException($"no portable debug information found beside {assemblyPath}");
            _pdbProvider = provider;
            // Place needs _md as well as the debug reader, so it has to run after both are open.
            // The debug reader is not kept, since nothing after Place asks for it.
            Place(provider.GetMetadataReader());
        }

        /// <summary>
        /// Holds the placed types as written in source; the closures and state machines that Place
        /// later adds to FolderOf are left out, so the count is not inflated by them.
        /// </summary>
        public List<TypeDefinitionHandle> Types { get; } = [];

        /// <summary>Source folder of every placed type; compiler-made nested types take their owner's.</summary>
        public Dictionary<TypeDefinitionHandle, string> FolderOf { get; } = [];

        public List<string> Unplaced { get; } = [];

        /// <summary>
        /// One entry for each type whose sources lie in more than one ranked folder, such as a
        /// partial class split between two layers.
        /// </summary>
        public List<string> SpanningFolders { get; } = [];

        /// <summary>
        /// GameInfo serves only to find the assembly. Its Location must be a real path, because the
        /// file is opened again from disk and not inspected through reflection.
        /// </summary>
        public static GameAssemblyModel Load() => new(typeof(global::Game.Core.GameInfo).Assembly.Location);

        public void Dispose()
        {
            _pdbProvider.Dispose();
            _pe.Dispose();
        }

        /// <summary>
        /// Metadata leaves the namespace of a nested type empty, so the name is built from the
        /// outermost type inwards, giving for example Some.Space.Outer+Inner.
        /// </summary>
        public string NameOf(TypeDefinitionHandle handle)
        {
            var type = _md.GetTypeDefinition(handle);
            string name = _md.GetString(type.Name);
            var declaring = type.GetDeclaringType();
            if (!declaring.IsNil)
                return NameOf(declaring) + "+" + name;
            string ns = _md.GetString(type.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        /// <summary>
        /// Captures the first folder below src/Game with either kind of slash:
        /// /x/src/Game/ui/Panel.cs gives ui. A file lying directly in src/Game does not match,
        /// because a separator must follow the captured name.
        /// </summary>
        [GeneratedRegex(@"[/\\]src[/\\]Game[/\\]([^/\\]+)[/\\]")]
        private static partial Regex FolderPattern();

        /// <summary>
        /// Works in passes whose order matters: first collect documents per owner, then place types
        /// that have game source, then let nested types without source inherit from an outer type,
        /// and last copy each owner's folder to its compiler-made types. The later passes read what
        /// the earlier ones put in FolderOf.
        /// </summary>
        private void Place(MetadataReader pdb)
        {
            // Gather the documents of each source type, counting compiler-made nested types with their owner.
            var documents = new Dictionary<TypeDefinitionHandle, HashSet<DocumentHandle>>();
            foreach (var handle in _md.TypeDefinitions)
            {
                var owner = Owner(handle);
                if (!documents.TryGetValue(owner, out var set))
                    documents[owner] = set = [];
                foreach (var method in _md.GetTypeDefinition(handle).GetMethods())
                {
                    // A method's single document is stored here, but it is nil when the method's
                    // code comes from several files. The sequence points below name the document
                    // of each step and cover that case.
                    var info = pdb.GetMethodDebugInformation(method.ToDebugInformationHandle());
                    if (!info.Document.IsNil)
                        set.Add(info.Document);
                    if (info.SequencePointsBlob.IsNil)
                        continue;
                    foreach (var point in info.GetSequencePoints())
                        set.Add(point.Document);
                }

                foreach (var cdiHandle in pdb.GetCustomDebugInformation(handle))
                {
                    var cdi = pdb.GetCustomDebugInformation(cdiHandle);
                    if (pdb.GetGuid(cdi.Kind) != TypeDefinitionDocuments)
                        continue;
                    var blob = pdb.GetBlobReader(cdi.Value);
                    // The value is a run of compressed integers, each a row number in the document
                    // table. They vary in length, so the loop runs until the bytes are used up
                    // instead of computing a count.
                    while (blob.RemainingBytes > 0)
                        set.Add(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
                }
            }

            var nestedWithoutSource = new List<TypeDefinitionHandle>();
            foreach (var (handle, docs) in documents)
            {
                var type = _md.GetTypeDefinition(handle);
                // This pseudo-type, present in each module, holds module-level members and stands
                // for no source type.
                if (_md.GetString(type.Name) == "<Module>")
                    continue;
                var paths = docs.Select(d => pdb.GetString(pdb.GetDocument(d).Name)).ToList();
                // Paths outside the game folders and folders without a rank drop out here, so a
                // type made partly from generated files is still placed by its handwritten part.
                var folders = paths.Select(p => FolderPattern().Match(p))
                    .Where(m => m.Success && Rank.ContainsKey(m.Groups[1].Value))
                    .Select(m => m.Groups[1].Value)
                    .ToHashSet();
                if (folders.Count == 0)
                {
                    // A nested type with no code of its own (an enum, a plain record of fields) sits in its
                    // declaring type's file; attributes and helpers the compiler or a source generator adds
                    // carry no game source at all.
                    if (!type.GetDeclaringType().IsNil)
                        nestedWithoutSource.Add(handle);
                    else if (!IsCompilerMade(type) && !paths.Any(p => p.EndsWith(".g.cs", StringComparison.Ordinal)))
                        Unplaced.Add(NameOf(handle));
                    continue;
                }

                Types.Add(handle);
                if (folders.Count > 1)
                    SpanningFolders.Add($"{NameOf(handle)}: {string.Join(", ", folders.Order())}");
                // A type spanning folders gets the lowest-ranked one, the strictest choice for
                // what it may reference. SpanningFolders has already recorded it, so the placement
                // test fails anyway.
                FolderOf[handle] = folders.OrderBy(f => Rank[f]).First();
            }

            foreach (var handle in nestedWithoutSource)
            {
                var outer = _md.GetTypeDefinition(handle).GetDeclaringType();
                // Climbs past outer types that have no folder themselves, so an enum nested two
                // levels deep still finds the nearest placed type. Running out of outer types
                // leaves the handle nil.
                while (!outer.IsNil && !FolderOf.ContainsKey(outer))
                    outer = _md.GetTypeDefinition(outer).GetDeclaringType();
                if (!outer.IsNil)
                {
                    Types.Add(handle);
                    FolderOf[handle] = FolderOf[outer];
                }
                else if (!IsCompilerMade(_md.GetTypeDefinition(TopLevel(handle))))
                {
                    Unplaced.Add(NameOf(handle));
                }
            }

            // Nested types the compiler made (closures, iterators, async state machines) belong to their owner.
            foreach (var handle in _md.TypeDefinitions)
            {
                var owner = Owner(handle);
                // Ordinary types are their own owner and are skipped, so this never overwrites a
                // folder chosen above.
                if (owner != handle && FolderOf.TryGetValue(owner, out var folder))
                    FolderOf[handle] = folder;
            }
        }

        /// <summary>
        /// Each turn stores the current type before stepping outwards, so when the declaring type
        /// turns out nil, handle still holds the outermost one. A top-level type returns itself.
        /// </summary>
        private TypeDefinitionHandle TopLevel(TypeDefinitionHandle handle)
        {
            for (var outer = handle; !outer.IsNil; outer = _md.GetTypeDefinition(outer).GetDeclaringType())
                handle = outer;
            return handle;
        }

        /// <summary>
        /// Climbs only while the type is both nested and compiler-made. A closure inside an async
        /// state machine ends at the class written in source, while a handwritten nested type stays
        /// itself.
        /// </summary>
        private TypeDefinitionHandle Owner(TypeDefinitionHandle handle)
        {
            while (true)
            {
                var type = _md.GetTypeDefinition(handle);
                var declaring = type.GetDeclaringType();
                if (declaring.IsNil || !IsCompilerMade(type))
                    return handle;
                handle = declaring;
            }
        }

        /// <summary>
        /// Names beginning with an angle bracket cannot be written in C#, which marks closures and
        /// state machines. The namespace test can match only top-level types, since nested ones
        /// have an empty namespace; that is why Place asks about TopLevel when a nested type finds
        /// no folder.
        /// </summary>
        private bool IsCompilerMade(TypeDefinition type)
        {
            string name = _md.GetString(type.Name);
            if (name.StartsWith('<'))
                return true;
            string ns = _md.GetString(type.Namespace);
            return ns is "Microsoft.CodeAnalysis" or "System.Runtime.CompilerServices" or "System.Text.RegularExpressions.Generated";
        }

        /// <summary>Every (referencing type, referenced type) pair between two types of this assembly.</summary>
        public IEnumerable<(TypeDefinitionHandle From, TypeDefinitionHandle To)> References()
        {
            var pairs = new HashSet<(TypeDefinitionHandle, TypeDefinitionHandle)>();
            foreach (var handle in _md.TypeDefinitions)
            {
                // Both ends are reduced to their owners, so a reference made inside a lambda
                // counts against the class that contains it. This can pair a type with itself,
                // which the tests pass over because the folders are equal.
                var from = Owner(handle);
                var found = new HashSet<TypeDefinitionHandle>();
                CollectFromType(handle, found);
                foreach (var to in found)
                    pairs.Add((from, Owner(to)));
            }

            return pairs;
        }

        /// <summary>
        /// Adds the types named by one definition to found. Nested types are not entered here; they
        /// have rows of their own in TypeDefinitions, and References visits those separately.
        /// </summary>
        private void CollectFromType(TypeDefinitionHandle handle, HashSet<TypeDefinitionHandle> found)
        {
            var type = _md.GetTypeDefinition(handle);
            var provider = new TypeCollector(found);

            AddEntity(type.BaseType, found);
            foreach (var i in type.GetInterfaceImplementations())
                AddEntity(_md.GetInterfaceImplementation(i).Interface, found);
            AddAttributes(type.GetCustomAttributes(), found);
            AddGenericConstraints(type.GetGenericParameters(), found);

            foreach (var f in type.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                // The decoded result is thrown away. Decoding is done for its side effect, as the
                // provider adds each game type in the signature to found.
                field.DecodeSignature(provider, null);
                AddAttributes(field.GetCustomAttributes(), found);
            }

            foreach (var p in type.GetProperties())
                AddAttributes(_md.GetPropertyDefinition(p).GetCustomAttributes(), found);

            foreach (var e in type.GetEvents())
                AddEntity(_md.GetEventDefinition(e).Type, found);

            foreach (var m in type.GetMethods())
            {
                var method = _md.GetMethodDefinition(m);
                method.DecodeSignature(provider, null);
                AddAttributes(method.GetCustomAttributes(), found);
                AddGenericConstraints(method.GetGenericParameters(), found);
                foreach (var p in method.GetParameters())
                    AddAttributes(_md.GetParameter(p).GetCustomAttributes(), found);
                // An address of zero means the method has no IL body, as with abstract and
                // interface declarations, and there is nothing to read.
                if (method.RelativeVirtualAddress != 0)
                    CollectFromBody(_pe.GetMethodBody(method.RelativeVirtualAddress), found);
            }
        }

        private void CollectFromBody(MethodBodyBlock body, HashSet<TypeDefinitionHandle> found)
        {
            if (!body.LocalSignature.IsNil)
            {
                var locals = _md.GetStandaloneSignature(body.LocalSignature);
                locals.DecodeLocalSignature(new TypeCollector(found), null);
            }

            // Finally and fault blocks have a nil catch type, which AddEntity ignores.
            foreach (var region in body.ExceptionRegions)
                AddEntity(region.CatchType, found);

            var il = body.GetILReader();
            // IL has no markers between instructions, so each turn must consume exactly one opcode
            // and its whole operand. One byte too many or too few would make the next operand byte
            // be read as an opcode.
            while (il.RemainingBytes > 0)
            {
                var opCode = ReadOpCode(ref il);
                switch (opCode.OperandType)
                {
                    case OperandType.InlineMethod:
                    case OperandType.InlineField:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                        // These operand kinds are four-byte metadata tokens that may name a type
                        // or a member. String tokens are not among them; they point into the
                        // string heap and are skipped by the default case.
                        AddEntity(MetadataTokens.EntityHandle(il.ReadInt32()), found);
                        break;
                    case OperandType.InlineSig:
                        // Used by indirect calls, which carry a bare signature instead of naming a
                        // method.
                        var sig = _md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32()));
                        sig.DecodeMethodSignature(new TypeCollector(found), null);
                        break;
                    case OperandType.InlineSwitch:
                        int count = il.ReadInt32();
                        // A switch stores its number of targets followed by one four-byte offset
                        // for each. With three targets, four bytes are read for the count and
                        // twelve are skipped here.
                        il.Offset += 4 * count;
                        break;
                    default:
                        il.Offset += OperandSize(opCode.OperandType);
                        break;
                }
            }
        }

        /// <summary>
        /// Resolves a handle to the game types behind it, calling itself where one handle wraps
        /// another. Type references fall through the switch unrecorded, since they stand for types
        /// defined elsewhere; a nil handle, such as the base type of an interface, adds nothing.
        /// </summary>
        private void AddEntity(EntityHandle handle, HashSet<TypeDefinitionHandle> found)
        {
            if (handle.IsNil)
                return;
            var provider = new TypeCollector(found);
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null);
                    break;
                case HandleKind.MethodDefinition:
                    var method = _md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    // Using a member counts as using the type that declares it, and also the types
                    // in its signature, even if the calling code never names them.
                    found.Add(method.GetDeclaringType());
                    method.DecodeSignature(provider, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = _md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    found.Add(field.GetDeclaringType());
                    field.DecodeSignature(provider, null);
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    // For a member of a generic type the parent is a type specification, so
                    // Box<Item>.Add leads to both Box and Item when those are game types.
                    AddEntity(member.Parent, found);
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(provider, null);
                    else
                        member.DecodeFieldSignature(provider, null);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call is recorded in two steps: first the method itself, then the
                    // type arguments it is called with.
                    AddEntity(instantiation.Method, found);
                    instantiation.DecodeSignature(provider, null);
                    break;
            }
        }

        private void AddAttributes(CustomAttributeHandleCollection attributes, HashSet<TypeDefinitionHandle> found)
        {
            // An attribute is stored as a call to its constructor, and the constructor's declaring
            // type is the attribute class.
            foreach (var a in attributes)
                AddEntity(_md.GetCustomAttribute(a).Constructor, found);
        }

        private void AddGenericConstraints(GenericParameterHandleCollection parameters, HashSet<TypeDefinitionHandle> found)
        {
            foreach (var p in parameters)
            {
                foreach (var c in _md.GetGenericParameter(p).GetConstraints())
                    AddEntity(_md.GetGenericParameterConstraint(c).Type, found);
            }
        }

        /// <summary>
        /// Indexed by the encoded value so that ReadOpCode can look up the operand kind. Reflection
        /// over OpCodes runs once, when the model type is initialised.
        /// </summary>
        private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
            .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value);

        private static OpCode ReadOpCode(ref BlobReader il)
        {
            byte first = il.ReadByte();
            // The byte 0xFE announces a two-byte opcode. OpCode.Value is a signed short, so FE 01
            // (ceq) becomes 0xFE01, or -511, and the cast has to wrap instead of overflow. A
            // one-byte opcode such as 0x2A (ret) is its own key.
            short value = first == 0xFE ? unchecked((short)(0xFE00 | il.ReadByte())) : first;
            return OpCodesByValue[value];
        }

        /// <summary>
        /// Gives the operand length in bytes. The fallback of four covers long branches, 32-bit
        /// integers, string tokens and short floats; a switch must not come here because its length
        /// varies.
        /// </summary>
        private static int OperandSize(OperandType type) => type switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            _ => 4,
        };

        /// <summary>Walks a signature and records every type of this assembly it names.</summary>
        private sealed class TypeCollector(HashSet<TypeDefinitionHandle> found) : ISignatureTypeProvider<int, object?>
        {
            /// <summary>
            /// The only callback that records anything. The int results are placeholders the
            /// decoder requires, and the decoder visits element types and type arguments before the
            /// callbacks that combine them. For List&lt;Item[]&gt;, Item arrives here first, and
            /// the array and generic callbacks have nothing left to add.
            /// </summary>
            public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
            {
                found.Add(handle);
                return 0;
            }

            public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

            /// <summary>
            /// A specification holds a signature of its own, so it is decoded with this same
            /// collector to reach the types inside.
            /// </summary>
            public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
                reader.GetTypeSpecification(handle).DecodeSignature(this, context);

            public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;

            public int GetSZArrayType(int elementType) => 0;

            public int GetArrayType(int elementType, ArrayShape shape) => 0;

            public int GetByReferenceType(int elementType) => 0;

            public int GetPointerType(int elementType) => 0;

            public int GetPinnedType(int elementType) => 0;

            public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;

            public int GetGenericMethodParameter(object? genericContext, int index) => 0;

            public int GetGenericTypeParameter(object? genericContext, int index) => 0;

            public int GetFunctionPointerType(MethodSignature<int> signature) => 0;

            public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        }
    }
}
